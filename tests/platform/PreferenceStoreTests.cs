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
}
