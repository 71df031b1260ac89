using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Scenes.Settings;

/// <summary>The settings page of the key slots: two keys for each action, and hold or toggle for the actions that are held.</summary>
public static class KeysPage
{
    private const float Left = 46, RowWidth = 1108, RowHeight = 42, RowStep = 48;
    private const float ActionWidth = 280, SlotWidth = 230, ModeWidth = 130, Gap = 8;

    public static void Fill(Node page, SettingsScreen screen)
    {
        var keys = screen.Keys!;
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
            KeyRow(page, screen, keys, actions[i], SettingsPanel.PageTop + i * RowStep);
        keys.Hint = UiKit.Text(page, "KeysHint", KeyRemap.Idle, 22, Vector2.Zero, new Vector2(RowWidth - 10, 28),
            new Vector2(Left, SettingsPanel.PageTop + actions.Count * RowStep), SettingsRows.NoteColor, align: 0);
    }

    private static void KeyRow(Node page, SettingsScreen screen, KeyRemap keys, DriveAction action, float y)
    {
        var row = SettingsRows.Row(page, action + "Row", Left, y, RowWidth, RowHeight);
        SettingsRows.RowLabel(row, KeyBindings.ActionName(action), ActionWidth, RowHeight, 24);
        float x = 10 + ActionWidth + 6;
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var button = UiKit.Button(row, "Slot" + (slot + 1), "", Vector2.Zero, new Vector2(SlotWidth, RowHeight - 6), UiKit.ButtonBlue,
                new Vector2(x, 3), 24);
            var key = new KeySlot(action, slot);
            button.Bind(keys.Listen, key);
            var caption = button.Node.AddChild("Caption");
            caption.Add(new UiRect { Stretch = true });
            var label = caption.Add(new Label { FontSize = 22, Bold = true, Color = Color.White });
            keys.Slots.Add(new KeySlotView(key, button.Node.Require<Picture>(), label));
            x += SlotWidth + Gap;
        }
        if (!GameSettings.IsHeldAction(action)) return;
        x += 24;
        string[] modes = ["HOLD", "TOGGLE"];
        for (int value = 0; value < modes.Length; value++)
        {
            var button = UiKit.Button(row, modes[value], modes[value], Vector2.Zero, new Vector2(ModeWidth, RowHeight - 6), SettingsScreen.NotChosen,
                new Vector2(x + value * (ModeWidth + Gap), 3), 22);
            var option = new ChoiceOption(SettingsChoice.HeldToggle, value, action);
            button.Bind(screen.Choose, option);
            screen.Choices.Add(new ChoiceView(option, button.Node.Require<Picture>()));
        }
    }
}
