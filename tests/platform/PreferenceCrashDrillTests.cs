using System.Diagnostics;
using System.Globalization;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

/// <summary>
/// A child process writes preferences in a loop and is killed outright at a random moment, round after
/// round on the same folder. After every kill the file must open cleanly and hold either the values of the
/// last write that returned or those plus the write under way, never a mix or a broken file.
/// A second writer process then joins the first on the same file. Set SCHOOLBUS_CRASH_ROUNDS for a longer drill.
/// </summary>
public sealed class PreferenceCrashDrillTests(ITestOutputHelper output) : IDisposable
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
        using var writer = new Writer(folder, round);
        // Every third round dies during start-up, the others while writing.
        if (round % 3 != 0)
        {
            writer.WaitReady();
            Thread.Sleep(afterReady);
        }
        else Thread.Sleep(afterReady / 2);
        return writer.Kill();
    }

    /// <summary>
    /// Two copies write the same file at once, each killed at a moment of its own. Whatever the kills hit,
    /// the file always reads, the progress never falls below a count either copy was told was saved, nor
    /// below the last round's, and every value in it is one a copy set.
    /// </summary>
    [Fact]
    public void Two_writers_killed_at_random_never_lower_progress_nor_leave_a_file_that_does_not_read()
    {
        var random = new Random(21);
        var onDisk = new Dictionary<string, int>(StringComparer.Ordinal);
        int writesSeen = 0, roundsUnswept = 0;
        for (int round = 0; round < Rounds; round++)
        {
            List<string> first, second;
            using (var a = new Writer(folder, 2 * round))
            using (var b = new Writer(folder, 2 * round + 1))
            {
                if (round % 4 != 0)
                {
                    a.WaitReady();
                    b.WaitReady();
                }
                Thread.Sleep(random.Next(0, 200));
                first = a.Kill();
                Thread.Sleep(random.Next(0, 40));
                second = b.Kill();
            }
            var lines = first.Concat(second).ToList();
            Assert.DoesNotContain(lines, l => l.StartsWith("error: ", StringComparison.Ordinal) || l.StartsWith("warning: ", StringComparison.Ordinal));
            writesSeen += lines.Count(l => l == "ok");

            var log = new MemoryLog();
            var now = PreferenceStore.Open(folder, log).All.ToDictionary(StringComparer.Ordinal);
            Assert.True(log.Lines.Count == 0, $"round {round}: {string.Join(" | ", log.Lines)}");

            int saved = Math.Max(Acknowledged(first), Acknowledged(second));
            int progress = now.GetValueOrDefault("UnlockLevels");
            Assert.True(progress >= onDisk.GetValueOrDefault("UnlockLevels") && progress >= saved,
                $"round {round}: progress {progress} after {onDisk.GetValueOrDefault("UnlockLevels")} last round and {saved} saved in this one");
            var set = lines.Where(l => l.StartsWith("set ", StringComparison.Ordinal)).Select(Parse).ToHashSet();
            foreach (var (key, value) in now)
                Assert.True(set.Contains(new(key, value)) || (onDisk.TryGetValue(key, out int was) && was == value),
                    $"round {round}: {key}={value} was set by neither copy");
            // a killed writer leaves at most its own temporary file, and the next write that returns sweeps the dead ones
            roundsUnswept = lines.Contains("ok") ? 0 : roundsUnswept + 1;
            int temporaries = Directory.GetFiles(folder, PreferenceStore.FileName + ".tmp-*").Length;
            Assert.True(temporaries <= 2 * (roundsUnswept + 1), $"round {round}: {temporaries} temporary files pile up");
            onDisk = now;
        }
        Assert.True(writesSeen > Rounds, $"the copies wrote only {writesSeen} times");
        output.WriteLine($"{Rounds} rounds, {writesSeen} writes returned, progress {onDisk.GetValueOrDefault("UnlockLevels")}");
    }

    /// <summary>The highest progress a writer was told was saved: its last "set UnlockLevels" followed by "ok".</summary>
    private static int Acknowledged(List<string> lines)
    {
        int best = 0;
        for (int i = 0; i + 1 < lines.Count; i++)
            if (lines[i].StartsWith("set UnlockLevels ", StringComparison.Ordinal) && lines[i + 1] == "ok")
                best = Math.Max(best, Parse(lines[i]).Value);
        return best;
    }

    /// <summary>One writer process and what it printed.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly List<string> lines = new();
        private readonly ManualResetEventSlim ready = new();
        private readonly Process child;

        public Writer(string folder, int seed)
        {
            child = new Process
            {
                StartInfo = new ProcessStartInfo(DotnetHost(), [WriterPath(), folder, seed.ToString(CultureInfo.InvariantCulture)])
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                },
            };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data == "ready") ready.Set();
            };
            child.Start();
            child.BeginOutputReadLine();
        }

        public void WaitReady() => Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the writer never became ready");

        /// <summary>Kills the writer outright and gives every line it printed.</summary>
        public List<string> Kill()
        {
            if (!child.HasExited) child.Kill();
            Assert.True(child.WaitForExit(60_000), "the killed writer never exited");
            child.WaitForExit(); // the last lines are read
            lock (lines) return lines.ToList();
        }

        public void Dispose()
        {
            if (!child.HasExited) child.Kill();
            child.Dispose();
            ready.Dispose();
        }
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
