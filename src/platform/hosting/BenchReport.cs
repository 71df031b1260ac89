using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace SchoolBus.Platform.Hosting;

/// <summary>Frame times of a run and how many physics steps a second the final scene can take.</summary>
public sealed record BenchReport(string Scene, string Mode, int Frames, double MedianMs, double P95Ms, double MaxMs, double PhysicsStepsPerSecond, int PhysicsParts)
{
    public const string FileName = "bench.json";

    /// <summary>Physics is timed after the run, on the scene as it stands, for about this long.</summary>
    private static readonly TimeSpan PhysicsProbe = TimeSpan.FromSeconds(0.5);

    public static BenchReport Measure(Engine engine, string mode, IReadOnlyList<double> frameSeconds)
    {
        var ms = frameSeconds.Select(s => s * 1000).Order().ToArray();
        var scene = engine.Scenes.Current;
        double stepsPerSecond = 0;
        if (scene != null)
        {
            int steps = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < PhysicsProbe && steps < 1_000_000)
            {
                engine.Physics.Step(scene, GameTime.FixedStep);
                steps++;
            }
            stepsPerSecond = steps / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        }
        return new BenchReport(scene?.Name ?? "", mode, ms.Length, Percentile(ms, 0.5), Percentile(ms, 0.95),
            ms.Length == 0 ? 0 : ms[^1], stepsPerSecond, scene?.PhysicsParts.Count ?? 0);
    }

    /// <summary>The value below which that share of the sorted samples lies (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double share)
    {
        if (sorted.Count == 0) return 0;
        int rank = (int)Math.Ceiling(share * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    public string Table()
    {
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        return $"""
            bench: scene "{Scene}", {Mode}, {Frames.ToString(CultureInfo.InvariantCulture)} frames
              frame time   median {F(MedianMs)} ms   p95 {F(P95Ms)} ms   max {F(MaxMs)} ms
              physics      {PhysicsStepsPerSecond.ToString("0", CultureInfo.InvariantCulture)} steps/s ({PhysicsParts.ToString(CultureInfo.InvariantCulture)} bodies and shapes)

            """;
    }

    /// <summary>Far more than a report takes.</summary>
    public const int MaxBytes = 64 << 10;

    public byte[] Json()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("scene", Scene);
            json.WriteString("mode", Mode);
            json.WriteNumber("frames", Frames);
            json.WriteStartObject("frameMs");
            json.WriteNumber("median", Math.Round(MedianMs, 3));
            json.WriteNumber("p95", Math.Round(P95Ms, 3));
            json.WriteNumber("max", Math.Round(MaxMs, 3));
            json.WriteEndObject();
            json.WriteNumber("physicsStepsPerSecond", Math.Round(PhysicsStepsPerSecond));
            json.WriteNumber("physicsParts", PhysicsParts);
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
