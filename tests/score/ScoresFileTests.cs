using System.Text;
using SchoolBus.Platform;
using SchoolBus.Score;

namespace SchoolBus.Tests.Score;

public class ScoresFileTests
{
    private static readonly byte[] Progress = Encoding.UTF8.GetBytes("{\"UnlockLevels\":4,\"LevelNo\":3}");

    private static (MemoryDataFolder Files, MemoryLog Log) Folder(string? scores = null)
    {
        var files = new MemoryDataFolder();
        files.Files["prefs.json"] = Progress.ToArray();
        if (scores != null) files.Files[ScoresFile.FileName] = Encoding.UTF8.GetBytes(scores);
        return (files, new MemoryLog());
    }

    [Fact]
    public void Bests_and_stars_are_written_in_their_shape_and_read_back()
    {
        var (files, log) = Folder();
        var scores = ScoresFile.Load(files, log);
        Assert.True(scores.Record(1, 820, 3));
        Assert.True(scores.Record(2, 140, 1));

        using var doc = System.Text.Json.JsonDocument.Parse(files.Files[ScoresFile.FileName]);
        var one = doc.RootElement.GetProperty("levels").GetProperty("1");
        Assert.Equal(820, one.GetProperty("best").GetInt32());
        Assert.Equal(3, one.GetProperty("stars").GetInt32());

        var again = ScoresFile.Load(files, log);
        Assert.Equal(new LevelBest(820, 3), again.Of(1));
        Assert.Equal(new LevelBest(140, 1), again.Of(2));
        Assert.Null(again.Of(3));
        Assert.Empty(log.Lines);
        Assert.Equal(Progress, files.Files["prefs.json"]);
    }

    [Theory]
    [InlineData(500, 2, false, 600, 3)] // lower: the best stays
    [InlineData(600, 3, false, 600, 3)] // equal is no new best
    [InlineData(601, 2, true, 601, 3)] // higher with fewer stars: the stars earned before are kept
    public void Only_a_higher_score_is_a_new_best(int score, int stars, bool newBest, int best, int keptStars)
    {
        var (files, log) = Folder("{ \"levels\": { \"5\": { \"best\": 600, \"stars\": 3 } } }");
        var scores = ScoresFile.Load(files, log);
        Assert.Equal(newBest, scores.Record(5, score, stars));
        Assert.Equal(new LevelBest(best, keptStars), ScoresFile.Load(files, log).Of(5));
    }

    [Theory]
    [InlineData("{ \"levels\": { \"1\": { \"best\": 8")] // cut off mid-write
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"best\": 820 }")]
    [InlineData("{ \"levels\": { \"one\": { \"best\": 820, \"stars\": 3 } } }")]
    [InlineData("{ \"levels\": { \"1\": { \"best\": \"lots\", \"stars\": 3 } } }")]
    [InlineData("{ \"levels\": { \"1\": { \"best\": 820, \"stars\": 7 } } }")]
    [InlineData("\u0000\u0000\u0000")]
    public void A_damaged_file_is_set_aside_with_one_line_and_read_as_empty_leaving_progress_alone(string text)
    {
        var (files, log) = Folder(text);
        var scores = ScoresFile.Load(files, log);

        Assert.Null(scores.Of(1));
        Assert.Single(log.Lines);
        Assert.StartsWith("error: scores file", log.Lines[0]);
        Assert.Contains(files.Files.Keys, k => k.StartsWith(ScoresFile.FileName + ".corrupt"));
        Assert.Equal(Progress, files.Files["prefs.json"]);

        // and the next best is kept as usual
        Assert.True(scores.Record(1, 300, 2));
        Assert.Equal(new LevelBest(300, 2), ScoresFile.Load(files, new MemoryLog()).Of(1));
    }

    [Fact]
    public void An_unreadable_file_is_left_as_it_is_and_not_written_over()
    {
        var (files, log) = Folder("{ \"levels\": { \"1\": { \"best\": 900, \"stars\": 3 } } }");
        files.Unreadable.Add(ScoresFile.FileName);
        var before = files.Files[ScoresFile.FileName].ToArray();

        var scores = ScoresFile.Load(files, log);
        scores.Record(1, 100, 1);

        Assert.Single(log.Errors);
        Assert.Equal(before, files.Files[ScoresFile.FileName]);
    }
}
