using System.Text;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform.Store;

public sealed class DiskDataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("schoolbus-store-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string PathOf(string name) => Path.Combine(root, name);

    [Fact]
    public void Backups_set_aside_in_one_second_never_overwrite_each_other_and_the_last_five_are_kept()
    {
        var files = new DiskDataFolder(root);
        var names = new List<string>();
        for (int i = 1; i <= 7; i++)
        {
            File.WriteAllText(PathOf("prefs.json"), "broken " + i);
            names.Add(files.SetAside("prefs.json"));
        }

        Assert.Equal(7, names.Distinct().Count());
        Assert.False(File.Exists(PathOf("prefs.json")));
        var kept = Directory.GetFiles(root, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["broken 3", "broken 4", "broken 5", "broken 6", "broken 7"], kept);
    }

    [Fact]
    public void Reads_stop_at_the_limit_and_writes_refuse_what_could_not_be_read_back()
    {
        var files = new DiskDataFolder(root);
        File.WriteAllBytes(PathOf("a.json"), new byte[101]);
        Assert.Equal(ReadOutcome.TooLarge, files.Read("a.json", 100).Outcome);
        Assert.Equal(101, files.Read("a.json", 101).Bytes.Length);
        Assert.Equal(ReadOutcome.Missing, files.Read("b.json", 100).Outcome);

        files.Write("c.json", "old"u8, 10);
        Assert.Throws<IOException>(() => files.Write("c.json", new byte[11], 10));
        Assert.Equal("old"u8.ToArray(), files.Read("c.json", 10).Bytes);
    }

    [Fact]
    public void A_device_or_a_folder_is_no_file_and_is_never_read()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "devices as Linux has them");
        var files = new DiskDataFolder(root);
        File.CreateSymbolicLink(PathOf("zero.json"), "/dev/zero");
        Directory.CreateDirectory(PathOf("folder.json"));

        Assert.Equal(ReadOutcome.NotAFile, files.Read("zero.json", 1 << 20).Outcome);
        Assert.Equal(ReadOutcome.NotAFile, files.Read("folder.json", 1 << 20).Outcome);
        // the link is set aside, not what it points at
        files.SetAside("zero.json");
        Assert.True(File.Exists("/dev/zero"));
    }

    [Fact]
    public void Writers_on_many_threads_never_share_a_temporary_file()
    {
        var files = new DiskDataFolder(root);
        var contents = Enumerable.Range(0, 4).Select(i => Encoding.UTF8.GetBytes(new string((char)('a' + i), 2000))).ToArray();
        var errors = new List<Exception>();
        var writers = contents.Select(bytes => new Thread(() =>
        {
            try
            {
                for (int n = 0; n < 40; n++) files.Write("shared.json", bytes, 4096);
            }
            catch (Exception ex)
            {
                lock (errors) errors.Add(ex);
            }
        })).ToList();
        writers.ForEach(t => t.Start());
        foreach (var t in writers) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a writer never finished");

        Assert.Empty(errors);
        Assert.Contains(contents, c => c.SequenceEqual(files.Read("shared.json", 4096).Bytes));
        Assert.Equal(["shared.json"], Directory.GetFiles(root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_log_past_its_cap_starts_afresh_keeping_one_older_file()
    {
        var files = new DiskDataFolder(root);
        var line = Encoding.UTF8.GetBytes(new string('x', 99) + "\n");
        for (int i = 0; i < 35; i++) files.Append("events.jsonl", line, 1000);

        Assert.Equal(500, new FileInfo(PathOf("events.jsonl")).Length);
        Assert.Equal(1000, new FileInfo(PathOf("events.jsonl.1")).Length);
        Assert.Equal(2, Directory.GetFiles(root).Length);
    }

    [Fact]
    public void A_lock_is_held_until_it_is_let_go()
    {
        var files = new DiskDataFolder(root);
        using (var first = files.TryLock("prefs.json", TimeSpan.Zero))
        {
            Assert.NotNull(first);
            Assert.Null(files.TryLock("prefs.json", TimeSpan.FromMilliseconds(20)));
        }
        using var again = files.TryLock("prefs.json", TimeSpan.Zero);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("/home/ann", null, "/home/ann/.local/share/schoolbus")]
    [InlineData("/home/ann", "/data/xdg", "/data/xdg/schoolbus")]
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("/", null, null)]
    [InlineData("relative/home", "also/relative", null)]
    public void The_default_folder_needs_a_home_of_the_players_own(string? home, string? xdg, string? expected)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the folder comes from the system there");
        string? Environment(string name) => name switch { "HOME" => home, "XDG_DATA_HOME" => xdg, _ => null };
        Assert.Equal(expected, DiskDataFolder.DefaultRoot(Environment));
    }
}
