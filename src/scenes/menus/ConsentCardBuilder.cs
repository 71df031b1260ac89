using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Menus;

/// <summary>The statistics question as a small card in the main menu's bottom-left corner, clear of the menu's buttons and the promotion icon.</summary>
public static class ConsentCardBuilder
{
    public static readonly Vector2 Size = new(560, 190);
    private static readonly Vector2 BottomLeft = new(0, 1);

    public static ConsentCard Build(Node canvas, AudioClip? click)
    {
        var card = UiKit.Panel(canvas, "ConsentCard", BottomLeft, Size, UiKit.PanelColor, new Vector2(40, -40), rounding: 22);
        card.Add(new AudioEmitter());
        var script = card.Add(new ConsentCard { Click = click });
        UiKit.Text(card, "Question", ConsentCard.Question, 26, UiKit.Top, new Vector2(520, 70), new Vector2(0, 14), bold: true);
        UiKit.Text(card, "Note", "Nothing personal is sent. SETTINGS changes the answer.", 19, UiKit.Top, new Vector2(520, 26), new Vector2(0, 84),
            Color.Rgb(190, 200, 215));
        UiKit.Button(card, "ConsentYes", "YES", UiKit.Bottom, new Vector2(160, 54), UiKit.ButtonGreen, new Vector2(-90, -14), 28).Bind(script.Yes);
        UiKit.Button(card, "ConsentNo", "NO", UiKit.Bottom, new Vector2(160, 54), UiKit.ButtonGray, new Vector2(90, -14), 28).Bind(script.No);
        return script;
    }
}
