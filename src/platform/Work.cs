namespace SchoolBus.Platform;

/// <summary>Runs slow work (decoding a picture) away from the frame. The result is read on the main thread once done.</summary>
public interface IWorkQueue
{
    Task<T> Run<T>(Func<T> work);
}

/// <summary>Runs work at once on the caller's thread: tests and headless runs stay exactly repeatable.</summary>
public sealed class InlineWork : IWorkQueue
{
    public Task<T> Run<T>(Func<T> work) => Task.FromResult(work());
}

/// <summary>Runs work on the thread pool, so the window's frames never wait for it.</summary>
public sealed class ThreadPoolWork : IWorkQueue
{
    public Task<T> Run<T>(Func<T> work) => Task.Run(work);
}
