using SchoolBus.Platform;
using SchoolBus.Platform.Replay;

namespace SchoolBus.Tests.Replay;

public class ReplayShelfTests
{
    private static RunRecord Run(int level, string outcome, long step)
    {
        var run = new RunRecord(16) { Scene = "City", Level = level, End = new RunEnd(outcome, step, step * 0.02, default, 0) };
        run.Add(new RecordedFrame { Seconds = 1 / 60f });
        return run;
    }

    [Fact]
    public void Keeps_the_last_ten_runs_and_each_levels_quickest_win()
    {
        var files = new MemoryDataFolder();
        var shelf = new ReplayShelf(files, new MemoryLog());
        (int Level, string Outcome, long Step)[] runs =
        [
            (1, "won", 900), (1, "lost", 100), (2, "won", 700), (1, "won", 600), (1, "left", 50), (1, "won", 800),
            (2, "won", 650), (1, "lost", 10), (3, "left", 5), (1, "won", 601), (2, "won", 900), (3, "lost", 3),
        ];
        foreach (var (level, outcome, step) in runs) shelf.Keep(Run(level, outcome, step));

        // the ring holds the last ten, and nothing older
        var kept = files.Files.Where(f => f.Key.Contains("/run-")).Select(f => ReplayCodec.Read(f.Value).End.Step).Order();
        Assert.Equal(runs[^ReplayShelf.KeptRuns..].Select(r => r.Step).Order(), kept);
        Assert.Equal(runs.Length, shelf.RunsKept());
        Assert.Equal(600, shelf.Best("City", 1, out _)!.End.Step);
        Assert.Equal(650, shelf.Best("City", 2, out _)!.End.Step);
        Assert.Null(shelf.Best("City", 3, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void A_best_run_that_cannot_be_read_is_set_aside_not_overwritten()
    {
        var files = new MemoryDataFolder();
        var shelf = new ReplayShelf(files, new MemoryLog());
        files.Files[ReplayShelf.BestName(1)] = [1, 2, 3];

        Assert.Null(shelf.Best("City", 1, out var problem));
        Assert.Contains("not a replay", problem);
        shelf.Keep(Run(1, "won", 500));

        Assert.Equal([1, 2, 3], files.Files.Single(f => f.Key.StartsWith(ReplayShelf.BestName(1) + ".corrupt", StringComparison.Ordinal)).Value);
        Assert.Equal(500, shelf.Best("City", 1, out _)!.End.Step);
    }
}
