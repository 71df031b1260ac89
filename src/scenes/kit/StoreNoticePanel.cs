using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Kit;

/// <summary>The notice that a store page could not be opened: a strip low on the screen, left of the menus' button column.</summary>
public static class StoreNoticePanel
{
    public static StoreNotice Build(Node canvas)
    {
        var panel = UiKit.Panel(canvas, "StoreNotice", UiKit.Bottom, new Vector2(500, 64), Color.Rgb(40, 44, 56), new Vector2(-200, -40), 20);
        panel.Get<Picture>()!.BlocksPointer = false;
        UiKit.Text(panel, "Text", StoreNotice.Message, 28, UiKit.Centre, new Vector2(480, 56), color: Color.White, bold: true);
        panel.Hide();
        return canvas.Add(new StoreNotice { Panel = panel });
    }
}
