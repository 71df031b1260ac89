using System.Diagnostics;
using System.Globalization;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

/// <summary>
/// A child process writes preferences in a loop and is killed outright at a random moment, round after
/// round on the same folder. After every kill the file must open cleanly and hold either the values of the
/// last write that returned or those plus the write under way, never a mix or a broken file.
/// Set SCHOOLBUS_CRASH_ROUNDS for a longer drill.
/// </summary>
public sealed class PreferenceCrashDrillTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("SCHOOLBUS_CRASH_ROUNDS"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20;

    [Fact]
    public void Killed_mid_write_the_file_always_reads_and_holds_the_old_or_the_new_values()
    {
        var random = new Random(20);
        var onDisk = new Dictionary<string, int>(StringComparer.Ordinal);
        int writesSeen = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var lines = RunAndKill(round, TimeSpan.FromMilliseconds(random.Next(0, 200)));
            Assert.DoesNotContain(lines, l => l.StartsWith("error: ", StringComparison.Ordinal) || l.StartsWith("warning: ", StringComparison.Ordinal));

            if (lines.Contains("ready"))
            {
                var read = lines.Where(l => l.StartsWith("read ", StringComparison.Ordinal)).Select(Parse).ToDictionary();
                Assert.Equal(onDisk.OrderBy(p => p.Key), read.OrderBy(p => p.Key));
            }

            var (returned, underWay) = Replay(onDisk, lines);
            writesSeen += lines.Count(l => l == "ok");

            var log = new MemoryLog();
            var now = PreferenceStore.Open(folder, log).All.ToDictionary(StringComparer.Ordinal);
            Assert.Empty(log.Lines);
            Assert.True(SameValues(now, returned) || (underWay != null && SameValues(now, underWay)),
                $"round {round}: file holds {Show(now)}, expected {Show(returned)} or {(underWay == null ? "nothing else" : Show(underWay))}");
            onDisk = now;
        }
        Assert.True(writesSeen > Rounds, $"the child wrote only {writesSeen} times");
    }

    /// <summary>The values after the last write that returned, and after the write still under way if one was.</summary>
    private static (Dictionary<string, int> Returned, Dictionary<string, int>? UnderWay) Replay(Dictionary<string, int> start, List<string> lines)
    {
        var returned = new Dictionary<string, int>(start, StringComparer.Ordinal);
        KeyValuePair<string, int>? pending = null;
        foreach (var line in lines)
        {
            if (line.StartsWith("set ", StringComparison.Ordinal)) pending = Parse(line);
            else if (line == "ok" && pending is { } done)
            {
                returned[done.Key] = done.Value;
                pending = null;
            }
        }
        if (pending is not { } last) return (returned, null);
        return (returned, new Dictionary<string, int>(returned, StringComparer.Ordinal) { [last.Key] = last.Value });
    }

    private List<string> RunAndKill(int round, TimeSpan afterReady)
    {
        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        var start = new ProcessStartInfo(DotnetHost(), [WriterPath(), folder, round.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "ready") ready.Set();
        };
        child.Start();
        child.BeginOutputReadLine();
        // Every third round dies during start-up, the others while writing.
        if (round % 3 != 0)
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the writer never became ready");
            Thread.Sleep(afterReady);
        }
        else Thread.Sleep(afterReady / 2);
        child.Kill();
        child.WaitForExit();
        lock (lines) return lines.ToList();
    }

    private static string WriterPath() => Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static KeyValuePair<string, int> Parse(string line)
    {
        var parts = line.Split(' ');
        return new(parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private static bool SameValues(Dictionary<string, int> a, Dictionary<string, int> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out int v) && v == p.Value);

    private static string Show(Dictionary<string, int> values) =>
        "{" + string.Join(", ", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture))) + "}";
}
