using System.Diagnostics;

namespace SchoolBus.Desktop.Bench;

/// <summary>This program started again as a child, for a figure that needs a process of its own.</summary>
public static class SelfProcess
{
    public static ProcessStartInfo StartInfo(string[] arguments)
    {
        var (program, prefix) = Self();
        return new ProcessStartInfo(program, [.. prefix, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
    }

    /// <summary>Runs the child to its end and gives its exit code and standard output.</summary>
    public static (int Exit, string Output) Run(string[] arguments)
    {
        var start = StartInfo(arguments);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output);
    }

    /// <summary>How this process was started: its own apphost, or the dotnet host and this assembly.</summary>
    private static (string Program, string[] Prefix) Self()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        // under the dotnet host the first argument is the program's own .dll; a native build has no such file
        string assembly = Environment.GetCommandLineArgs()[0];
        return Path.GetFileNameWithoutExtension(host) == "dotnet" ? (host, [assembly]) : (host, []);
    }
}
