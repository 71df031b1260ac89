using System.Globalization;

namespace SchoolBus.Platform.Hosting;

/// <summary>A command line the game cannot run with; the message is one line.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Reads the game's command line. Numbers are read in the invariant culture.</summary>
public static class CommandLine
{
    public const int BadUsageExit = 2;

    /// <summary>Not in the usage: crashes on the first frame, to see the crash report work.</summary>
    public const string ForceCrashOption = "--force-crash";

    public const string Usage =
        """
        usage: SchoolBus.Desktop [options]
          --scene NAME        first scene (default: the scene list's first)
          --data-dir DIR      persistent data folder (default: the user's data folder)
          --pref KEY=VALUE    store an integer preference before the first scene loads (repeatable)
          --headless          no window, no sound; frames step a fixed 1/60 s
          --fps F             frames per second: the fixed step when headless, the target rate in the window
          --frames N          quit after N frames
          --seconds S         quit after S seconds of real (simulated, when headless) time
          --click NAME@S      press the button on the active object NAME (or a dump path) at S seconds (repeatable)
          --dump FILE         at exit, write the running scene as JSON
          --screenshot FILE   at exit, save the last frame as PNG (window only)
          --bench             the benchmark: city frame times next to bare Raylib, headless play speed, start-up,
                              allocations and memory; prints a table and writes bench.json (with --scene: that
                              scene's frame times and physics steps per second, bench.json in the data folder)
          --bench-out FILE    where --bench (default: bench.json in the working directory) or --soak writes its JSON
          --soak MINUTES      headless: play round after round for that long, reporting memory as it goes
          --soak-window N     in the window: load level 1 and restart it N times, reporting memory after each
          --report-first-frame  print when the first frame was presented (start-up timing)
          --report-memory     at exit, print the peak resident memory
          --autoplay          the bus drives its route by itself
          --seed N            seed for the game's random numbers
          --traffic DENSITY   the city's traffic for this run: off, light, normal or busy
          --version           print the game's version
          --hold KEY@S-E      hold a key (Up, W, Space, ...) from S to E seconds, as the keyboard would (repeatable)
          --press KEY@S       press a key for one frame at S seconds (repeatable)
          --axis AXIS=V@S-E   hold a gamepad axis (steer, throttle, brake, stickx, sticky) at V from S to E seconds (repeatable)
          --replay FILE       play a recorded run back (headless: check it and report the first second that differs)
          --export-sounds DIR write every sound, and the engine at a few revs and loads, as 16-bit WAV files, then quit
          --help              show this text
        """;

    /// <summary>Parses the arguments, or throws <see cref="CommandLineException"/> naming what is wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var prefs = new List<KeyValuePair<string, int>>();
        var clicks = new List<ClickAt>();
        var holds = new List<KeyHold>();
        var axes = new List<AxisHold>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value");
                return args[++i];
            }
            options = arg switch
            {
                "--scene" => options with { Scene = Value() },
                "--data-dir" => options with { DataDir = Folder(arg, Value()) },
                "--pref" => Add(options, prefs, ParsePref(Value())),
                "--headless" => options with { Headless = true },
                "--fps" => options with { Fps = (float)PositiveNumber(arg, Value(), max: 1000) },
                "--frames" => options with { Frames = PositiveInt(arg, Value()) },
                "--seconds" => options with { Seconds = PositiveNumber(arg, Value(), max: 1e6) },
                "--click" => Add(options, clicks, ParseClick(Value())),
                "--dump" => options with { DumpFile = Output(arg, Value()) },
                "--screenshot" => options with { ScreenshotFile = Output(arg, Value()) },
                "--bench" => options with { Bench = true },
                "--bench-out" => options with { BenchOut = Output(arg, Value()) },
                "--soak" => options with { SoakMinutes = PositiveNumber(arg, Value(), max: 1e5), Headless = true },
                "--soak-window" => options with { SoakWindowRestarts = PositiveInt(arg, Value()) },
                "--report-first-frame" => options with { ReportFirstFrame = true },
                "--report-memory" => options with { ReportMemory = true },
                "--autoplay" => options with { Autoplay = true },
                "--seed" => options with { Seed = Int(arg, Value()) },
                "--traffic" => options with { Traffic = Settings.TrafficDensities.Named(Value()) ?? throw new CommandLineException($"{arg} wants off, light, normal or busy, not '{args[i]}'") },
                "--version" => options with { ShowVersion = true },
                ForceCrashOption => options with { ForceCrash = true },
                "--hold" => Add(options, holds, ParseHold(arg, Value(), oneFrame: false)),
                "--press" => Add(options, holds, ParseHold(arg, Value(), oneFrame: true)),
                "--axis" => Add(options, axes, ParseAxis(Value())),
                "--replay" => options with { ReplayFile = Value() },
                "--export-sounds" => options with { ExportSoundsDir = OutputFolder(arg, Value()) },
                "--help" or "-h" => options with { Help = true },
                _ => throw new CommandLineException(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'"),
            };
        }
        if (options.Headless && options.ScreenshotFile != null)
            throw new CommandLineException("--screenshot needs the window; leave out --headless");
        if (options.Headless && options.SoakWindowRestarts != null)
            throw new CommandLineException("--soak-window needs the window; leave out --headless and --soak");
        return options with { Prefs = prefs, Clicks = clicks, Holds = holds, Axes = axes };
    }

    /// <summary>
    /// Parses, or gives the exit code: 2 for a wrong command line, with a one-line error and the usage on
    /// <paramref name="error"/>; 0 for --help, whose usage was asked for and so goes to <paramref name="output"/>.
    /// </summary>
    public static int? TryParse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out HostOptions options)
    {
        try
        {
            options = Parse(args);
        }
        catch (CommandLineException ex)
        {
            options = new HostOptions();
            error.WriteLine("error: " + ex.Message);
            error.WriteLine(Usage);
            return BadUsageExit;
        }
        if (!options.Help) return null;
        output.WriteLine(Usage);
        return 0;
    }

    private static HostOptions Add<T>(HostOptions options, List<T> list, T item)
    {
        list.Add(item);
        return options;
    }

    private static string Folder(string option, string path) =>
        path.Length > 0 ? path : throw new CommandLineException($"{option} needs a folder, not an empty name");

    /// <summary>A folder to write into: made if missing, but never a file or a device of that name.</summary>
    private static string OutputFolder(string option, string path) =>
        Folder(option, path) is var folder && Path.Exists(folder) && !Directory.Exists(folder)
            ? throw new CommandLineException($"{option}: '{folder}' is not a folder")
            : folder;

    private static string Output(string option, string path) =>
        OutputFile.Problem(path) is { } problem ? throw new CommandLineException($"{option}: {problem}") : path;

    private static KeyValuePair<string, int> ParsePref(string text)
    {
        int eq = text.IndexOf('=');
        if (eq <= 0) throw new CommandLineException($"--pref wants KEY=VALUE, not '{(text.Length > 60 ? text[..60] + "..." : text)}'");
        string key = text[..eq], value = text[(eq + 1)..];
        if (key.Length > PreferenceStore.MaxKeyLength)
            throw new CommandLineException($"--pref: a key is at most {PreferenceStore.MaxKeyLength} characters, not {key.Length}");
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            throw new CommandLineException($"--pref {key}: '{value}' is not a 32-bit integer");
        return new(key, number);
    }

    private static ClickAt ParseClick(string text)
    {
        int at = text.LastIndexOf('@');
        if (at <= 0) throw new CommandLineException($"--click wants NAME@SECONDS, not '{text}'");
        string seconds = text[(at + 1)..];
        if (!TryNumber(seconds, out double s) || s < 0 || s > 1e6)
            throw new CommandLineException($"--click {text[..at]}: '{seconds}' is not a time in seconds");
        return new ClickAt(text[..at], s);
    }

    private static KeyHold ParseHold(string option, string text, bool oneFrame)
    {
        int at = text.LastIndexOf('@');
        string shape = oneFrame ? "KEY@SECONDS" : "KEY@START-END";
        if (at <= 0) throw new CommandLineException($"{option} wants {shape}, not '{text}'");
        string name = text[..at];
        if (!Enum.TryParse<InputKey>(name, ignoreCase: true, out var key) || int.TryParse(name, out _))
            throw new CommandLineException($"{option}: no key named '{name}' (keys: {string.Join(", ", Enum.GetNames<InputKey>())})");
        var (from, until) = oneFrame ? (Seconds(option, text[(at + 1)..]), 0) : Span(option, text[(at + 1)..]);
        return new KeyHold(key, from, oneFrame ? from : until, oneFrame);
    }

    private static AxisHold ParseAxis(string text)
    {
        int eq = text.IndexOf('='), at = text.LastIndexOf('@');
        if (eq <= 0 || at < eq) throw new CommandLineException($"--axis wants AXIS=VALUE@START-END, not '{text}'");
        string name = text[..eq];
        if (!Enum.TryParse<PadAxis>(name, ignoreCase: true, out var axis) || int.TryParse(name, out _))
            throw new CommandLineException($"--axis: no axis named '{name}' (axes: steer, throttle, brake, stickx, sticky)");
        string valueText = text[(eq + 1)..at];
        float low = axis is PadAxis.Throttle or PadAxis.Brake ? 0 : -1;
        if (!TryNumber(valueText, out double value) || value < low || value > 1)
            throw new CommandLineException($"--axis {name}: '{valueText}' must be a number from {low.ToString(CultureInfo.InvariantCulture)} to 1");
        var (from, until) = Span("--axis", text[(at + 1)..]);
        return new AxisHold(axis, (float)value, from, until);
    }

    private static (double From, double Until) Span(string option, string text)
    {
        int dash = text.IndexOf('-', 1);
        if (dash <= 0) throw new CommandLineException($"{option}: '{text}' is not START-END in seconds");
        double from = Seconds(option, text[..dash]), until = Seconds(option, text[(dash + 1)..]);
        return until > from ? (from, until) : throw new CommandLineException($"{option}: '{text}' ends before it starts");
    }

    private static double Seconds(string option, string text) =>
        TryNumber(text, out double s) && s >= 0 && s <= 1e6 ? s : throw new CommandLineException($"{option}: '{text}' is not a time in seconds");

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new CommandLineException($"{option}: '{text}' is not an integer");

    private static int PositiveInt(string option, string text)
    {
        int n = Int(option, text);
        return n > 0 ? n : throw new CommandLineException($"{option}: '{text}' must be at least 1");
    }

    private static double PositiveNumber(string option, string text, double max)
    {
        if (!TryNumber(text, out double n)) throw new CommandLineException($"{option}: '{text}' is not a number");
        return n > 0 && n <= max ? n : throw new CommandLineException($"{option}: '{text}' must be above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}");
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value);
}
