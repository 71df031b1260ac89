using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

/// <summary>Runs the launcher headless in a fresh data folder, with its output kept for the test.</summary>
public sealed class LauncherFixture : IDisposable
{
    public LauncherFixture() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "schoolbus-test-" + Guid.NewGuid().ToString("N"));
    public MemoryLog Log { get; } = new();
    public StringWriter Output { get; } = new();
    public StringWriter Error { get; } = new();

    public string PathOf(string name) => Path.Combine(Folder, name);

    public int Run(Action<SceneDirector> scenes, params string[] args) =>
        GameLauncher.Run([.. args, "--data-dir", Folder], scenes, (_, _) => throw new InvalidOperationException("no window in tests"), Log, Output, Error);

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
