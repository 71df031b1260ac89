namespace SchoolBus.Platform.Hosting;

/// <summary>
/// Holds back work that nothing on the first screen needs while the window opens and draws its first
/// frame: on a machine whose cores share their hardware, one busy core beside the window's opening
/// slowed it by a tenth. Open unless a window is opening; headless runs never close it.
/// </summary>
public static class WindowOpening
{
    private static readonly object gate = new();
    private static TaskCompletionSource? opening;
    private static int holds;

    /// <summary>Done once no window is opening.</summary>
    public static Task Over
    {
        get
        {
            lock (gate) return opening?.Task ?? Task.CompletedTask;
        }
    }

    /// <summary>A window starts to open; ending the hold (more than once is fine, disposing ends it) says it has shown its first frame, or will not.</summary>
    public static Hold Begin()
    {
        lock (gate)
        {
            if (holds++ == 0) opening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        return new Hold();
    }

    private static void Release()
    {
        TaskCompletionSource? over = null;
        lock (gate)
        {
            if (--holds == 0) (over, opening) = (opening, null);
        }
        over?.SetResult();
    }

    public sealed class Hold : IDisposable
    {
        private int ended;

        public void End()
        {
            if (Interlocked.Exchange(ref ended, 1) == 0) Release();
        }

        public void Dispose() => End();
    }
}
