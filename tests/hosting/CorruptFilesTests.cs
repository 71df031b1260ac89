using System.Text;
using System.Text.Json;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Hosting;

/// <summary>
/// The game started headless on a data folder holding a damaged file: the preferences, the player's
/// settings, the store-link settings or a cached promotion icon. It must start all the same, say so in one line naming the file,
/// and keep the damaged preferences aside, since those hold the player's progress.
/// </summary>
public sealed class CorruptFilesTests : IDisposable
{
    private readonly LauncherFixture run = new();

    public void Dispose() => run.Dispose();

    // a 1×1 picture, cut short for the truncated case
    private static readonly byte[] Picture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private static string[] Targets(string file) => file switch
    {
        "prefs" => [PreferenceStore.FileName],
        "settings" => [StoreLinks.FileName],
        "player settings" => [SettingsFile.FileName],
        // every game the icon may pick, so whichever it shows first finds its copy damaged
        _ => PromotedGamesFile.Default.Select(url => url[(url.LastIndexOf('/') + 1)..]).ToArray(),
    };

    private static byte[] Damaged(string file, string damage)
    {
        byte[] good = file switch
        {
            "prefs" => Encoding.UTF8.GetBytes("{\"LevelNo\": 3, \"UnlockLevels\": 4}"),
            "settings" => Encoding.UTF8.GetBytes("{\"rate\": \"https://example.com/rate\"}"),
            "player settings" => Encoding.UTF8.GetBytes("{\"masterVolume\": 0.5, \"keys\": {\"Horn\": [\"J\", null]}}"),
            _ => Picture,
        };
        return damage switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "noise" => Noise(777),
            "huge" => file == "icon" ? [.. Picture, .. new byte[5 << 20]] : [.. good[..^1], .. Encoding.UTF8.GetBytes(new string(' ', 5 << 20)), .. good[^1..]],
            "wrong types" => file switch
            {
                "prefs" => Encoding.UTF8.GetBytes("{\"LevelNo\": \"three\", \"UnlockLevels\": [4]}"),
                "settings" => Encoding.UTF8.GetBytes("{\"rate\": 5}"),
                "player settings" => Encoding.UTF8.GetBytes("{\"masterVolume\": \"loud\", \"keys\": [4]}"),
                _ => Encoding.UTF8.GetBytes("<html><body>404 Not Found</body></html>"),
            },
            _ => throw new ArgumentException(damage),
        };
    }

    private static byte[] Noise(int seed)
    {
        var bytes = new byte[4096];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData("prefs", "empty")]
    [InlineData("prefs", "truncated")]
    [InlineData("prefs", "noise")]
    [InlineData("prefs", "huge")]
    [InlineData("prefs", "wrong types")]
    [InlineData("prefs", "no read permission")]
    [InlineData("prefs", "a folder in its place")]
    [InlineData("settings", "empty")]
    [InlineData("settings", "truncated")]
    [InlineData("settings", "noise")]
    [InlineData("settings", "huge")]
    [InlineData("settings", "wrong types")]
    [InlineData("settings", "no read permission")]
    [InlineData("settings", "a folder in its place")]
    [InlineData("player settings", "empty")]
    [InlineData("player settings", "truncated")]
    [InlineData("player settings", "noise")]
    [InlineData("player settings", "huge")]
    [InlineData("player settings", "wrong types")]
    [InlineData("player settings", "no read permission")]
    [InlineData("player settings", "a folder in its place")]
    [InlineData("icon", "empty")]
    [InlineData("icon", "truncated")]
    [InlineData("icon", "noise")]
    [InlineData("icon", "huge")]
    [InlineData("icon", "wrong types")]
    [InlineData("icon", "no read permission")]
    [InlineData("icon", "a folder in its place")]
    public void The_game_starts_says_so_in_one_line_and_keeps_damaged_progress_aside(string file, string damage)
    {
        Assert.SkipWhen(damage == "no read permission" && (OperatingSystem.IsWindows() || Environment.UserName == "root"), "root reads any file");
        var targets = Targets(file);
        byte[]? written = null;
        foreach (var target in targets)
        {
            string path = run.PathOf(target);
            if (damage == "a folder in its place")
            {
                Directory.CreateDirectory(path);
                continue;
            }
            written = damage == "no read permission" ? Damaged(file, "truncated") : Damaged(file, damage);
            File.WriteAllBytes(path, written);
            if (damage == "no read permission" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        }

        int exit = run.Run(GameScenes.RegisterAll, "--headless", "--fps", "10", "--seconds", "2", "--seed", "3", "--dump", run.PathOf("dump.json"));

        Assert.Equal(0, exit);
        using (var dump = JsonDocument.Parse(File.ReadAllText(run.PathOf("dump.json"))))
            Assert.Equal(GameScenes.MainMenu, dump.RootElement.GetProperty("scene").GetString());
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains(" stopped: "));
        var said = run.Log.Lines.Where(l => targets.Any(t => l.Contains(run.PathOf(t)) || l.Contains(run.Folder + "/" + t))).ToList();
        Assert.True(said.Count == 1, $"expected one line about the file, got: {string.Join(" | ", run.Log.Lines)}");
        // lost progress or lost settings is an error; a value that fell back on its own is a warning
        bool lost = file == "prefs" || (file == "player settings" && damage != "wrong types");
        Assert.StartsWith(lost ? "error: " : "warning: ", said[0]);

        if (file != "prefs") return;
        // the progress that was there is kept, next to a fresh file
        var backup = Assert.Single(Directory.GetFileSystemEntries(run.Folder, PreferenceStore.FileName + ".corrupt-*"));
        if (written != null) Assert.Equal(written, File.ReadAllBytes(backup));
        Assert.Contains(Path.GetFileName(backup), said[0]);
    }
}
