using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace SchoolBus.Tests.Tools;

/// <summary>
/// The package script's assembling half, run on stand-in build output (the builds themselves take
/// minutes and run in CI): what each package holds, and that a build missing its native library stops it.
/// </summary>
public sealed class PackageScriptTests : IDisposable
{
    private const string Version = "9.8.7";
    private readonly string work = Directory.CreateTempSubdirectory("schoolbus-package-").FullName;

    private static readonly Dictionary<string, string[]> Builds = new()
    {
        ["linux-x64"] = ["SchoolBus.Desktop", "SchoolBus.Desktop.dbg", "SchoolBus.pdb", "libraylib.so"],
        ["win-x64"] = ["SchoolBus.Desktop.exe", "SchoolBus.Desktop.dll", "raylib.dll", "coreclr.dll"],
        ["osx-arm64"] = ["SchoolBus.Desktop", "SchoolBus.Desktop.dll", "libraylib.dylib", "libcoreclr.dylib"],
        ["osx-x64"] = ["SchoolBus.Desktop", "SchoolBus.Desktop.dll", "libraylib.dylib", "libcoreclr.dylib"],
    };

    [Fact]
    public void Each_package_holds_the_game_its_native_library_a_start_script_and_the_fonts()
    {
        Publish();
        var (exit, error) = Package("linux", "windows", "macos");
        Assert.True(exit == 0, error);

        var linux = TarEntries($"schoolbus-{Version}-linux-x64.tar.gz");
        string l = $"schoolbus-{Version}-linux-x64/";
        foreach (var name in (string[])["SchoolBus.Desktop", "libraylib.so", "schoolbus", "schoolbus.desktop", "schoolbus.png", "README.txt", "install-menu-entry.sh", "assets/fonts/DejaVuSans.ttf"])
            Assert.Contains(l + name, linux.Keys);
        Assert.DoesNotContain(l + "SchoolBus.Desktop.dbg", linux.Keys);
        Assert.DoesNotContain(l + "SchoolBus.pdb", linux.Keys);
        foreach (var start in (string[])["SchoolBus.Desktop", "schoolbus", "install-menu-entry.sh"])
            Assert.True(linux[l + start].HasFlag(UnixFileMode.UserExecute), start + " is not executable");
        string readme = File.ReadAllText(Path.Combine(work, "unpacked", l, "README.txt"));
        Assert.Contains("glibc 2.35", readme);
        Assert.Contains(Version, readme);

        var windows = ZipEntries($"schoolbus-{Version}-windows-x64.zip");
        string w = $"schoolbus-{Version}-windows-x64/";
        foreach (var name in (string[])["SchoolBus.Desktop.exe", "raylib.dll", "coreclr.dll", "School Bus Driver.bat", "README.txt", "assets/fonts/DejaVuSans.ttf"])
            Assert.Contains(w + name, windows);

        foreach (var arch in (string[])["arm64", "x64"])
        {
            var mac = ZipEntries($"schoolbus-{Version}-macos-{arch}.zip");
            string app = $"schoolbus-{Version}-macos-{arch}/School Bus Driver.app/Contents/";
            foreach (var name in (string[])["Info.plist", "MacOS/schoolbus", "MacOS/SchoolBus.Desktop", "MacOS/libraylib.dylib", "MacOS/assets/fonts/DejaVuSans.ttf", "Resources/schoolbus.icns"])
                Assert.Contains(app + name, mac);
            string plist = Encoding.UTF8.GetString(ZipEntry($"schoolbus-{Version}-macos-{arch}.zip", app + "Info.plist"));
            Assert.Matches(@"<key>CFBundleIconFile</key>\s*<string>schoolbus\.icns</string>", plist);
            AssertIcon(ZipEntry($"schoolbus-{Version}-macos-{arch}.zip", app + "Resources/schoolbus.icns"));
        }
    }

    // Finder reads the container's own length and each entry's; a wrong one shows the blank icon
    private static void AssertIcon(byte[] icns)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(RepoRoot(), "assets", "icon", "schoolbus.png"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.InRange(length, 9, icns.Length - at);
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(png, icns[(at + 8)..(at + length)]);
            at += length;
        }
        // the picture is 256 px: the 256-point icon and the 128-point one at double density
        Assert.Equal(["ic08", "ic13"], types);
    }

    [Fact]
    public void A_build_without_its_native_library_stops_the_script_naming_it()
    {
        Publish();
        File.Delete(Path.Combine(work, "published", "win-x64", "raylib.dll"));
        var (exit, error) = Package("windows");
        Assert.NotEqual(0, exit);
        Assert.Contains("no raylib.dll", error);
        Assert.Empty(Directory.GetFiles(Path.Combine(work, "out")));
    }

    // the native compiler now and then fails on a method it compiles the next time: the script tries again,
    // and a build that never succeeds still leaves a working package, built the other way
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_failing_native_build_is_tried_again_then_falls_back(int nativeFailures, bool fellBack)
    {
        string bin = Path.Combine(work, "bin");
        Directory.CreateDirectory(bin);
        string calls = Path.Combine(work, "calls.txt");
        // a stand-in for dotnet: fails the first native builds, otherwise leaves what a build leaves
        File.WriteAllText(Path.Combine(bin, "dotnet"), $$"""
            #!/bin/bash
            echo "$*" >>"{{calls}}"
            out=""; prev=""
            for a in "$@"; do [ "$prev" = -o ] && out="$a"; prev="$a"; done
            if [[ "$*" == *PublishAot=true* ]] && [ "$(grep -c PublishAot=true "{{calls}}")" -le {{nativeFailures}} ]; then
                echo "error: Code generation failed" >&2; exit 1
            fi
            mkdir -p "$out/assets/fonts"
            touch "$out/SchoolBus.Desktop" "$out/libraylib.so" "$out/assets/fonts/DejaVuSans.ttf"
            """);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(bin, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var (exit, error) = Run(["--out", Path.Combine(work, "out"), "--version", Version, "linux"], bin);

        Assert.True(exit == 0, error);
        Assert.True(File.Exists(Path.Combine(work, "out", $"schoolbus-{Version}-linux-x64.tar.gz")), error);
        string[] builds = File.ReadAllLines(calls);
        Assert.Equal(fellBack ? 4 : 2, builds.Length);
        Assert.Equal(fellBack, error.Contains("the Linux package is the ReadyToRun build instead"));
        if (fellBack)
        {
            Assert.Contains("IlcSingleThreaded=true", builds[2]);
            Assert.Contains("PublishReadyToRun=true", builds[3]);
        }
    }

    private void Publish()
    {
        foreach (var (rid, files) in Builds)
        {
            string dir = Path.Combine(work, "published", rid);
            Directory.CreateDirectory(Path.Combine(dir, "assets", "fonts"));
            File.WriteAllText(Path.Combine(dir, "assets", "fonts", "DejaVuSans.ttf"), "font");
            foreach (var file in files) File.WriteAllText(Path.Combine(dir, file), file);
        }
    }

    private (int Exit, string Error) Package(params string[] systems)
    {
        return Run(["--assemble-from", Path.Combine(work, "published"), "--out", Path.Combine(work, "out"), "--version", Version, .. systems]);
    }

    private static (int Exit, string Error) Run(string[] arguments, string? pathFirst = null)
    {
        string script = Path.Combine(RepoRoot(), "tools", "package.sh");
        var start = new ProcessStartInfo("bash", [script, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (pathFirst != null) start.Environment["PATH"] = pathFirst + ":" + Environment.GetEnvironmentVariable("PATH");
        using var run = Process.Start(start)!;
        var error = run.StandardError.ReadToEndAsync();
        run.StandardOutput.ReadToEnd();
        if (!run.WaitForExit(60_000))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("the package script took over a minute");
        }
        return (run.ExitCode, error.Result);
    }

    private Dictionary<string, UnixFileMode> TarEntries(string name)
    {
        var entries = new Dictionary<string, UnixFileMode>();
        using (var file = File.OpenRead(Path.Combine(work, "out", name)))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
            while (tar.GetNextEntry() is { } entry)
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile) entries[entry.Name.TrimStart('.', '/')] = entry.Mode;
        using (var file = File.OpenRead(Path.Combine(work, "out", name)))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        {
            Directory.CreateDirectory(Path.Combine(work, "unpacked"));
            TarFile.ExtractToDirectory(gzip, Path.Combine(work, "unpacked"), overwriteFiles: false);
        }
        return entries;
    }

    private byte[] ZipEntry(string zip, string entry)
    {
        using var file = ZipFile.OpenRead(Path.Combine(work, "out", zip));
        using var stream = file.GetEntry(entry)!.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    private List<string> ZipEntries(string name)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(work, "out", name));
        return zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).ToList();
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SchoolBus.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository's root is not above " + AppContext.BaseDirectory);
    }

    public void Dispose() => Directory.Delete(work, recursive: true);
}
