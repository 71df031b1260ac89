using System.Diagnostics;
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
/// settings, the store-link settings, the promoted-games list or a cached promotion icon, or a pipe, a device or a folder in its
/// place. It must start all the same without hanging, say so in one line naming the file, and keep the
/// damaged progress and settings aside; a file it merely could not read is left exactly as it was.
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
        "promoted games" => [PromotedGamesFile.FileName],
        // every game the icon may pick, so whichever it shows first finds its copy damaged
        _ => PromotedGamesFile.Default.Select(url => url[(url.LastIndexOf('/') + 1)..]).ToArray(),
    };

    private static byte[] Damaged(string file, string damage)
    {
        byte[] good = Good(file);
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
                "promoted games" => Encoding.UTF8.GetBytes("{\"icons\": [5]}"),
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

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "prefs", "settings", "player settings", "promoted games", "icon" })
            foreach (var damage in new[] { "empty", "truncated", "noise", "huge", "wrong types", "no read permission", "unreadable but valid", "a folder in its place", "a pipe", "linked to /dev/zero" })
                cases.Add(file, damage);
        return cases;
    }

    private static bool Unreadable(string damage) => damage is "no read permission" or "unreadable but valid";

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_says_so_in_one_line_and_keeps_damaged_progress_aside(string file, string damage)
    {
        Assert.SkipWhen(Unreadable(damage) && (OperatingSystem.IsWindows() || Environment.UserName == "root"), "root reads any file");
        Assert.SkipWhen(damage is "a pipe" or "linked to /dev/zero" && !OperatingSystem.IsLinux(), "pipes and devices as Linux has them");
        var targets = Targets(file);
        byte[]? written = null;
        foreach (var target in targets)
        {
            string path = run.PathOf(target);
            switch (damage)
            {
                case "a folder in its place":
                    Directory.CreateDirectory(path);
                    continue;
                case "a pipe":
                    MakePipe(path);
                    continue;
                case "linked to /dev/zero":
                    File.CreateSymbolicLink(path, "/dev/zero");
                    continue;
            }
            written = damage switch
            {
                "no read permission" => Damaged(file, "truncated"),
                "unreadable but valid" => Good(file),
                _ => Damaged(file, damage),
            };
            File.WriteAllBytes(path, written);
            if (Unreadable(damage) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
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

        if (file is not ("prefs" or "player settings") || damage == "wrong types") return;
        string name = Targets(file)[0];
        var backups = Directory.GetFileSystemEntries(run.Folder, name + ".corrupt-*");
        if (Unreadable(damage))
        {
            // a file that could not be read may be perfectly good: it stays where it is, as it was
            Assert.Empty(backups);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(run.PathOf(name), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(written, File.ReadAllBytes(run.PathOf(name)));
            return;
        }
        // what was there is kept, next to a fresh file
        var backup = Assert.Single(backups);
        if (written != null) Assert.Equal(written, File.ReadAllBytes(backup));
        Assert.Contains(Path.GetFileName(backup), said[0]);
    }

    private static byte[] Good(string file) => file switch
    {
        "prefs" => Encoding.UTF8.GetBytes("{\"LevelNo\": 3, \"UnlockLevels\": 4}"),
        "settings" => Encoding.UTF8.GetBytes("{\"rate\": \"https://example.com/rate\"}"),
        "player settings" => Encoding.UTF8.GetBytes("{\"masterVolume\": 0.5, \"keys\": {\"Horn\": [\"J\", null]}}"),
        "promoted games" => Encoding.UTF8.GetBytes("{\"icons\": [\"https://games.example/icons/com.studio.racer.png\"]}"),
        _ => Picture,
    };

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        Assert.True(mkfifo.WaitForExit(10_000), "mkfifo did not finish");
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
