using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Settings;

/// <summary>The replays' part of the settings screen: the ghost bus switch, in the panel's top right corner.</summary>
public static class ReplaySettingsRow
{
    public static GhostBusSwitch Build(Node body)
    {
        var button = UiKit.Button(body, "GhostBus", "", new Vector2(1f, 0f), new Vector2(270, 52), SettingsScreen.NotChosen, new Vector2(-24, 24));
        var caption = button.Node.AddChild("Caption");
        caption.Add(new UiRect { Stretch = true });
        var state = caption.Add(new Label { Text = "GHOST BUS: OFF", FontSize = 26, Bold = true, Color = Color.White });
        var toggle = body.Add(new GhostBusSwitch { State = state, Face = button.Node.Require<Picture>() });
        button.Bind(toggle.Toggle);
        return toggle;
    }
}
