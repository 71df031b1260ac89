using System.Text;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(folder, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_restart_under_their_exact_keys()
    {
        var first = PreferenceStore.Open(folder, log);
        first.SetInt("LevelNo", 3);
        first.SetInt("UnlockLevels", 8);
        first.SetInt("LevelNo", 5);
        first.SetInt("Sound", int.MinValue);

        var again = PreferenceStore.Open(folder, log);
        Assert.Equal(5, again.GetInt("LevelNo"));
        Assert.Equal(8, again.GetInt("UnlockLevels"));
        Assert.Equal(int.MinValue, again.GetInt("Sound"));
        Assert.Equal(0, again.GetInt("levelno"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.Empty(log.Lines);
        // no temporary file is left behind; the lock file stays, empty
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !f!.EndsWith(".lock")));
    }

    private static byte[] Contents(string kind) => kind switch
    {
        "empty" => [],
        "truncated" => Encoding.UTF8.GetBytes("{\"LevelNo\": 3, \"Unlo"),
        "noise" => Noise(),
        "text value" => Encoding.UTF8.GetBytes("{\"LevelNo\": \"three\"}"),
        "fraction" => Encoding.UTF8.GetBytes("{\"LevelNo\": 1.5}"),
        "too large for 32 bits" => Encoding.UTF8.GetBytes("{\"LevelNo\": 4294967296}"),
        "list" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        "null" => Encoding.UTF8.GetBytes("null"),
        "nested" => Encoding.UTF8.GetBytes("{\"LevelNo\": {\"a\": 1}}"),
        "huge" => Encoding.UTF8.GetBytes("{\"LevelNo\": 1" + new string(' ', 3 << 20) + "}"),
        _ => throw new ArgumentException(kind),
    };

    private static byte[] Noise()
    {
        var bytes = new byte[512];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("noise")]
    [InlineData("text value")]
    [InlineData("fraction")]
    [InlineData("too large for 32 bits")]
    [InlineData("list")]
    [InlineData("null")]
    [InlineData("nested")]
    [InlineData("huge")]
    public void A_broken_file_is_logged_once_kept_aside_and_the_game_goes_on_from_empty_values(string kind)
    {
        Directory.CreateDirectory(folder);
        var broken = Contents(kind);
        File.WriteAllBytes(PrefsFile, broken);

        var store = PreferenceStore.Open(folder, log);
        Assert.Equal(0, store.GetInt("LevelNo"));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(PrefsFile, line);
        var backup = Assert.Single(Directory.GetFiles(folder), f => f != PrefsFile);
        Assert.Equal(broken, File.ReadAllBytes(backup));
        Assert.Contains(Path.GetFileName(backup), line);

        store.SetInt("LevelNo", 2);
        Assert.Equal(2, PreferenceStore.Open(folder, log).GetInt("LevelNo"));
        Assert.Single(log.Lines);
    }

    /// <summary>A disk whose syncs fail from the moment it is told to.</summary>
    private sealed class FailingSync : IFileSync
    {
        public bool FileFails, FolderFails;

        public void File(FileStream written)
        {
            if (FileFails) throw new IOException("Input/output error");
            FileSync.Disk.File(written);
        }

        public void Folder(string path)
        {
            if (FolderFails) throw new IOException("Input/output error");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_sync_is_reported_once_keeps_the_old_file_and_values_still_hold_for_the_run(bool fileSync)
    {
        var sync = new FailingSync();
        var store = PreferenceStore.Open(new DiskDataFolder(folder, sync), log);
        store.SetInt("UnlockLevels", 3);
        string before = File.ReadAllText(PrefsFile);
        if (fileSync) sync.FileFails = true;
        else sync.FolderFails = true;

        store.SetInt("LevelNo", 4);
        store.SetInt("UnlockLevels", 6);
        Assert.Equal(4, store.GetInt("LevelNo"));
        Assert.Equal(6, store.GetInt("UnlockLevels"));
        Assert.Single(log.Errors);
        // an unsynced file is never renamed into place; after a folder sync fails the rename may stand, but the run says so
        if (fileSync) Assert.Equal(before, File.ReadAllText(PrefsFile));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains(".tmp-"));

        sync.FileFails = sync.FolderFails = false;
        store.SetInt("Sound", 1);
        var again = PreferenceStore.Open(folder, log);
        Assert.Equal((4, 6, 1), (again.GetInt("LevelNo"), again.GetInt("UnlockLevels"), again.GetInt("Sound")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_a_store_for_this_run_only()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var store = PreferenceStore.Open(Path.Combine(blocker, "data"), log);
        store.SetInt("LevelNo", 1);
        Assert.Equal(1, store.GetInt("LevelNo"));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(99, false)]
    public void A_read_error_is_tried_again_and_when_it_lasts_the_file_is_left_alone_and_nothing_is_saved(int failingReads, bool recovers)
    {
        var files = new MemoryDataFolder();
        var good = Encoding.UTF8.GetBytes("{\"LevelNo\": 3, \"UnlockLevels\": 6}");
        files.Files[PreferenceStore.FileName] = good;
        files.Unreadable.Add(PreferenceStore.FileName);
        int waits = 0;
        var store = PreferenceStore.Open(files, log, wait: _ =>
        {
            if (++waits >= failingReads) files.Unreadable.Remove(PreferenceStore.FileName);
        });

        if (recovers)
        {
            Assert.Equal(6, store.GetInt("UnlockLevels"));
            Assert.Empty(log.Lines);
            return;
        }
        Assert.Equal(0, store.GetInt("UnlockLevels"));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains("not saved this run", line);
        files.Unreadable.Clear();
        // what the level selection writes on a fresh start never reaches the file
        store.SetInt("UnlockLevels", 1);
        Assert.Equal(1, store.GetInt("UnlockLevels"));
        Assert.Equal(good, files.Files[PreferenceStore.FileName]);
        Assert.Single(files.Files);
    }

    [Fact]
    public void A_stale_copy_never_lowers_what_another_raised_nor_loses_its_other_keys()
    {
        var stale = PreferenceStore.Open(folder, log);
        stale.SetInt("UnlockLevels", 3);
        var other = PreferenceStore.Open(folder, log);
        other.SetInt("UnlockLevels", 8);
        other.SetInt("Sound", 1);

        stale.SetInt("UnlockLevels", 4);
        stale.SetInt("LevelNo", 2);

        var now = PreferenceStore.Open(folder, log);
        Assert.Equal((8, 1, 2), (now.GetInt("UnlockLevels"), now.GetInt("Sound"), now.GetInt("LevelNo")));
        Assert.Equal(8, stale.GetInt("UnlockLevels"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_copy_takes_in_what_another_saved_at_its_next_write_so_its_own_count_builds_on_it()
    {
        var mine = PreferenceStore.Open(folder, log);
        mine.SetInt("UnlockLevels", 3);
        PreferenceStore.Open(folder, log).SetInt("UnlockLevels", 8);

        mine.SetInt("LevelNo", 2);
        Assert.Equal(8, mine.GetInt("UnlockLevels"));
        mine.SetInt("UnlockLevels", mine.GetInt("UnlockLevels") + 1);
        Assert.Equal(9, PreferenceStore.Open(folder, log).GetInt("UnlockLevels"));
    }

    [Fact]
    public void A_file_deleted_during_the_run_gets_back_everything_at_the_next_write()
    {
        var store = PreferenceStore.Open(folder, log);
        store.SetInt("UnlockLevels", 5);
        File.Delete(PrefsFile);
        store.SetInt("LevelNo", 2);
        var again = PreferenceStore.Open(folder, log);
        Assert.Equal((5, 2), (again.GetInt("UnlockLevels"), again.GetInt("LevelNo")));
    }

    [Fact]
    public void One_copy_replaying_an_early_level_still_sets_the_count_it_asks_for()
    {
        var store = PreferenceStore.Open(folder, log);
        store.SetInt("UnlockLevels", 5);
        store.SetInt("UnlockLevels", 3);
        Assert.Equal(3, PreferenceStore.Open(folder, log).GetInt("UnlockLevels"));
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_folder_says_so_and_saves_no_progress()
    {
        var options = new HostOptions { DataDir = folder, Headless = true };
        var first = HostServices.Create(options, log, new NoSound());
        first.Prefs.SetInt("UnlockLevels", 5);

        var secondLog = new MemoryLog();
        var second = HostServices.Create(options, secondLog, new NoSound());
        Assert.Equal(5, second.Prefs.GetInt("UnlockLevels"));
        var line = Assert.Single(secondLog.Lines);
        Assert.Contains("another copy of the game", line);
        second.Prefs.SetInt("UnlockLevels", 1);
        Assert.Equal(5, PreferenceStore.Open(folder, log).GetInt("UnlockLevels"));

        // the lock goes with the copy that held it
        first.FolderLock!.Dispose();
        var third = HostServices.Create(options, new MemoryLog(), new NoSound());
        Assert.True(third.Prefs.Saving);
        third.FolderLock!.Dispose();
        second.FolderLock?.Dispose();
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_usable_home_to_keep_data_in_plays_on_without_saving_and_says_so_once(bool homeIsAFile)
    {
        Directory.CreateDirectory(folder);
        string home = Path.Combine(folder, "home");
        File.WriteAllText(home, "a file where the home should be");
        var services = HostServices.Create(new HostOptions { Headless = true }, log, new NoSound(), v => homeIsAFile && v == "HOME" ? home : null);
        services.Prefs.SetInt("UnlockLevels", 2);
        services.Analytics.LevelEvent("MM_Play", "");
        Assert.Equal(2, services.Prefs.GetInt("UnlockLevels"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("nothing is saved this run", line);
        Assert.Equal([home], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_key_longer_than_the_store_keeps_is_refused_before_anything_is_written()
    {
        var store = PreferenceStore.Open(folder, log);
        store.SetInt("LevelNo", 2);
        Assert.Throws<ArgumentException>(() => store.SetInt(new string('k', 120_000), 1));
        Assert.Equal(2, PreferenceStore.Open(folder, log).GetInt("LevelNo"));
        Assert.Empty(log.Lines);
    }
}
