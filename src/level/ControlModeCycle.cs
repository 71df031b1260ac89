using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Level;

/// <summary>
/// Steps the on-screen driving controls through buttons (0), tilt (1) and steering wheel (2) at each
/// press, showing the icon of the mode the next press selects.
/// </summary>
public abstract class ControlModeCycle : Script
{
    public Node? SteeringButton;
    public Node? LeftRightButton;
    public Node? MobileTiltButton;
    public Node? LeftMove;
    public Node? RightMove;
    private int index;

    /// <summary>The scene's driving controls; each script keeps it in a field of its own name.</summary>
    protected abstract DriveControls? Controls { get; set; }

    protected internal override void Started()
    {
        Controls = FindScript<DriveControls>();
        index = 0;
        Need(Controls).SetMode(0);
    }

    public void ChangeControl()
    {
        if (index is not (0 or 1 or 2)) index = 0;
        int old = index;
        index = old + 1;
        var controls = Need(Controls);
        controls.SetMode(old);
        switch (index)
        {
            case 1:
                Need(SteeringButton).Show();
                Need(LeftRightButton).Hide();
                Need(MobileTiltButton).Hide();
                controls.SetMode(1);
                break;
            case 2:
                Need(SteeringButton).Hide();
                Need(LeftRightButton).Show();
                Need(MobileTiltButton).Hide();
                controls.SetMode(2);
                break;
            case 3:
                index = 0;
                Need(LeftMove).Show();
                Need(RightMove).Show();
                Need(LeftRightButton).Hide();
                Need(MobileTiltButton).Show();
                controls.SetMode(0);
                break;
        }
    }
}
