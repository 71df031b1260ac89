using System.Runtime.CompilerServices;

namespace SchoolBus.Tests;

internal static class ThreadPoolStart
{
    // Many tests block a thread while they wait for a worker or a loopback server, and the pool adds threads
    // only slowly: on a loaded machine the servers' own tasks then queued for seconds behind them.
    [ModuleInitializer]
    internal static void MakeRoom()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int want = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, want), Math.Max(io, want));
    }
}
