using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Menus;

/// <summary>One key slot of a driving action.</summary>
public sealed record KeySlot(DriveAction Action, int Slot);

/// <summary>A key slot's button on the settings screen.</summary>
public sealed record KeySlotView(KeySlot Slot, Picture Back, Label Caption);

/// <summary>
/// The key slots on the settings screen. A pressed slot listens: the next key pressed goes into it
/// (and leaves whichever action had it), Escape stops listening, and a key the game keeps for itself
/// is turned down with a word. The binding is saved at once.
/// </summary>
public sealed class KeyRemap : Script
{
    public const string Waiting = "press a key\u2026";
    public const string Idle = "Press a slot, then the key you want in it.";

    public List<KeySlotView> Slots = new();
    public Label? Hint;

    private KeySlot? listening;
    private long listenedFrom;

    public KeySlot? Listening => listening;

    public void Listen(KeySlot slot)
    {
        listening = slot;
        // every key is the slot's now, Escape and the arrows too, not the menu's
        Engine.Services.Focus.Suspended = true;
        // the key or click that chose the slot is not the key for it
        listenedFrom = Time.FrameCount;
        Hint?.Set("Press a key for {0}. Esc cancels.", new Phrase(KeyBindings.ActionName(slot.Action)));
        Refresh();
    }

    public void StopListening()
    {
        listening = null;
        Engine.Services.Focus.Suspended = false;
        Say(Idle);
        Refresh();
    }

    protected internal override void Deactivated()
    {
        listening = null;
        Engine.Services.Focus.Suspended = false;
        Say(Idle);
    }

    protected internal override void Frame()
    {
        if (listening is not { } slot || Time.FrameCount == listenedFrom) return;
        var pressed = Engine.Input.PressedKeys;
        if (pressed.Count == 0) return;
        if (pressed.Contains(InputKey.Escape))
        {
            StopListening();
            return;
        }
        foreach (var key in pressed)
        {
            if (!Engine.Settings.Keys.Bind(slot.Action, slot.Slot, key)) continue;
            Engine.SaveSettings();
            StopListening();
            return;
        }
        var refused = pressed.First();
        Hint?.Set("{0} is kept for the game. Press another key for {1}.", new Phrase(KeyBindings.KeyName(refused)), new Phrase(KeyBindings.ActionName(slot.Action)));
    }

    public void Refresh()
    {
        var keys = Engine.Settings.Keys;
        foreach (var view in Slots)
        {
            bool waiting = view.Slot == listening;
            var key = keys.Key(view.Slot.Action, view.Slot.Slot);
            view.Caption.Text = waiting ? Waiting : key is { } k ? KeyBindings.KeyName(k) : "\u2013";
            // a letter or F11 reads alike everywhere; Space or Left Shift is translated
            view.Caption.Verbatim = !waiting && view.Caption.Text.Length <= 3;
            view.Caption.Color = waiting ? Color.Rgb(20, 24, 32) : Color.White;
            view.Back.Color = waiting ? Color.Rgb(255, 196, 37) : key == null ? Color.Rgb(60, 68, 82) : Color.Rgb(40, 120, 210);
        }
    }

    private void Say(string text)
    {
        Hint?.Set(text);
    }
}
