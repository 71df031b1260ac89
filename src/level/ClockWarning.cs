using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// Sounds each of the level clock's last ten seconds as its digit comes up, the last three higher, on its
/// node's own source. A clock that stands still (paused, or the level decided) sounds nothing.
/// </summary>
public sealed class ClockWarning : Script
{
    /// <summary>Seconds left from which each second is sounded.</summary>
    public const int From = 10, LastFrom = 3;

    public LevelManage? Manager;
    public AudioClip? Tick;
    public AudioClip? LastTick;

    private int second = int.MaxValue;

    protected internal override void Frame()
    {
        var manager = Need(Manager);
        // the second the clock's digits show, so each sound comes as its digit does
        int now = (int)MathF.Round(manager.TimeLeft, MidpointRounding.AwayFromZero);
        if (now < second && now >= 1 && now <= From)
            Node.Require<AudioEmitter>().PlayOnce(now <= LastFrom ? LastTick : Tick);
        second = now;
    }
}
