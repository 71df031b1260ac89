using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>Three caption lines low in the middle of the screen, clear of the pedals and the steering, and what each sound is called.</summary>
public static class CaptionsBuilder
{
    private const int LineCount = 3;
    private static readonly Vector2 LineSize = new(480, 40);

    public static CaptionBoard Build(Node canvas, LevelManage manager, SchoolBus.Platform.Vehicle.DriveControls controls)
    {
        var root = canvas.AddChild("Captions");
        root.Add(new UiRect { Stretch = true, FollowsUiScale = true });
        var board = root.Add(new CaptionBoard { Manager = manager, Controls = controls });
        board.Texts[SoundBank.Horn] = "[horn]";
        board.Texts[SoundBank.Door] = "[bus doors]";
        board.Texts[SoundBank.Bye] = "[children: \u201cbye!\u201d]";
        board.Texts[SoundBank.Complete] = "[fanfare: level complete]";
        board.Texts[SoundBank.Fail] = "[level failed]";
        for (int i = 0; i < LineCount; i++)
        {
            var back = UiKit.Panel(root, "Line" + (i + 1), UiKit.Bottom, LineSize, Color.Rgb(0, 0, 0, 190),
                new Vector2(0, -24 - (LineCount - 1 - i) * (LineSize.Y + 6)), 10);
            back.Require<Picture>().BlocksPointer = false;
            var text = UiKit.Text(back, "Text", "", 24, UiKit.Centre, LineSize - new Vector2(16, 0), color: Color.White, bold: true);
            text.Wrap = false;
            // the board puts each caption up already in the player's language
            text.Verbatim = true;
            board.Lines.Add(text);
            back.Hide();
        }
        return board;
    }
}
