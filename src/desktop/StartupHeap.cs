using System.Runtime;

namespace SchoolBus.Desktop;

/// <summary>
/// No garbage collections while the window opens and the first frame is made: the game allocates some
/// twenty megabytes by then, in scene meshes that outgrow the small first budgets, and each collection
/// it would set off slows the window's own start. Collections go on as usual after the first frame.
/// </summary>
public static class StartupHeap
{
    // well above what a start allocates; going past it only ends the hold early
    private const long Held = 64L << 20;

    public static void Hold()
    {
        try
        {
            GC.TryStartNoGCRegion(Held);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // already held, or a heap too small for it (a memory limit): the start goes on as usual
        }
    }

    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // a collection ended the hold meanwhile
        }
    }
}
