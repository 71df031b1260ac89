using SchoolBus.Platform;
using SchoolBus.Platform.Replay;

namespace SchoolBus.Tests.Replay;

public class ReplayShelfTests
{
    private static RunRecord Run(int level, string outcome, long step, int? score = null)
    {
        var run = new RunRecord(16) { Scene = "City", Level = level, Score = score, End = new RunEnd(outcome, step, step * 0.02, default, 0) };
        run.Add(new RecordedFrame { Seconds = 1 / 60f });
        return run;
    }

    [Fact]
    public void Keeps_the_last_ten_runs_and_each_levels_best_scoring_win_ties_to_the_quicker()
    {
        var files = new MemoryDataFolder();
        var shelf = new ReplayShelf(files, new MemoryLog());
        (int Level, string Outcome, long Step, int? Score)[] runs =
        [
            (1, "won", 900, 1200), (1, "lost", 100, 5000), (2, "won", 700, null), (1, "won", 600, 800), (1, "left", 50, null),
            (1, "won", 800, 1500), (2, "won", 650, 300), (1, "lost", 10, null), (3, "left", 5, null), (1, "won", 700, 1500),
            (2, "won", 900, 300), (3, "lost", 3, null), (2, "won", 400, null),
        ];
        foreach (var (level, outcome, step, score) in runs) shelf.Keep(Run(level, outcome, step, score));

        // the ring holds the last ten, and nothing older
        var kept = files.Files.Where(f => f.Key.Contains("/run-")).Select(f => ReplayCodec.Read(f.Value).End.Step).Order();
        Assert.Equal(runs[^ReplayShelf.KeptRuns..].Select(r => r.Step).Order(), kept);
        Assert.Equal(runs.Length, shelf.RunsKept());
        // level 1: the slower win that scored more beats the quick one, and of the two at 1500 the quicker; a lost run never counts
        Assert.Equal((700L, 1500), Of(shelf.Best("City", 1, out _)!));
        // level 2: a scored win beats an unscored one, however quick, and keeps its place against a slower equal score
        Assert.Equal((650L, 300), Of(shelf.Best("City", 2, out _)!));
        Assert.Null(shelf.Best("City", 3, out var problem));
        Assert.Null(problem);
    }

    private static (long, int?) Of(RunRecord run) => (run.End.Step, run.Score);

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
