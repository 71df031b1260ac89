using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Level;

/// <summary>
/// Shows or puts away the on-screen driving controls by the player's setting and the input that
/// drives (see <see cref="OnScreenRule"/>); while they are away the HUD's buttons with keys shrink to
/// small icons that show their key. Checked after every frame's presses, so a mode switch that brought
/// parts back is put right before drawing.
/// </summary>
public sealed class OnScreenControlsWatch : Script
{
    public DriveControls? Controls;
    public List<CompactButton> Keyed = new();

    private Vector2 lastPointer;
    private bool pointerKnown;

    protected internal override void Started() => Apply(Shown(DrivenBy.Nothing));

    protected internal override void LateFrame()
    {
        var input = Engine.Input;
        float moved = pointerKnown ? Vector2.Distance(input.Pointer, lastPointer) : 0;
        lastPointer = input.Pointer;
        pointerKnown = true;
        var controls = Controls;
        if (controls == null) return;
        Apply(Shown(OnScreenRule.Read(input, controls.Mode == DriveControls.TiltMode, moved)));
    }

    private bool Shown(DrivenBy input) =>
        OnScreenRule.Shown(Engine.Settings.OnScreenControls, Controls?.OnScreen ?? true, input);

    private void Apply(bool shown)
    {
        if (Controls != null)
        {
            Controls.OnScreen = shown;
            // the mode switch shows its mode's parts itself; put them away again
            if (!shown) Controls.ShowMode();
        }
        var keys = Engine.Settings.Keys;
        for (int i = 0; i < Keyed.Count; i++) Keyed[i].Apply(!shown, keys);
    }
}
