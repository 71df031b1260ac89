using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SchoolBus.Bench;

/// <summary>The benchmark's results: a table for people, with each target met or missed, and the same as JSON.</summary>
public sealed class BenchSheet
{
    private readonly List<(string Figure, string Value, string Target, bool? Met)> rows = new();
    private readonly Dictionary<string, object?> data = new(StringComparer.Ordinal);

    public static string Number(double value, string format = "0.00") => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>A line of the table; with a target, whether it was met.</summary>
    public void Row(string figure, string value, string target = "", bool? met = null) => rows.Add((figure, value, target, met));

    /// <summary>A figure of the JSON file, under its key.</summary>
    public void Data(string key, object? value) => data[key] = value;

    public IEnumerable<string> Missed => rows.Where(r => r.Met == false).Select(r => r.Figure.Trim());

    public string Table()
    {
        int figureWidth = rows.Max(r => r.Figure.Length) + 2;
        int valueWidth = rows.Max(r => r.Value.Length) + 2;
        int targetWidth = Math.Max(rows.Max(r => r.Target.Length), "target".Length) + 2;
        string Line(string figure, string value, string target, string verdict) =>
            (figure.PadRight(figureWidth) + value.PadRight(valueWidth) + target.PadRight(targetWidth) + verdict).TrimEnd();
        var text = new StringBuilder();
        text.AppendLine(Line("figure", "measured", "target", "verdict"));
        foreach (var (figure, value, target, met) in rows)
            text.AppendLine(Line(figure, value, target, met switch { true => "met", false => "MISSED", null => "" }));
        return text.ToString();
    }

    public void WriteJson(string path)
    {
        var document = new Dictionary<string, object?>(data, StringComparer.Ordinal)
        {
            ["targets"] = rows.Where(r => r.Met != null).Select(r => new Dictionary<string, object?>
            {
                ["figure"] = r.Figure.Trim(),
                ["measured"] = r.Value,
                ["target"] = r.Target,
                ["met"] = r.Met,
            }).ToList(),
        };
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true })) Write(json, document);
        OutputFile.Write(path, temp => File.WriteAllText(temp, Encoding.UTF8.GetString(stream.ToArray()) + "\n"));
    }

    // The figures are plain trees of dictionaries, lists, numbers and texts, written without reflection
    // so that a trimmed build writes them the same.
    private static void Write(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case float f: json.WriteNumberValue(f); break;
            case double d: json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            case Enum e: json.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case IConvertible c when value.GetType().IsPrimitive && value is not char: json.WriteNumberValue(c.ToInt64(CultureInfo.InvariantCulture)); break;
            case SoakSample sample:
                Write(json, new Dictionary<string, object?>
                {
                    [nameof(sample.WallSeconds)] = sample.WallSeconds,
                    [nameof(sample.SimulatedSeconds)] = sample.SimulatedSeconds,
                    [nameof(sample.Rounds)] = sample.Rounds,
                    [nameof(sample.CityPlays)] = sample.CityPlays,
                    [nameof(sample.ResidentBytes)] = sample.ResidentBytes,
                    [nameof(sample.HeapBytes)] = sample.HeapBytes,
                });
                break;
            case System.Collections.IDictionary map:
                json.WriteStartObject();
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    json.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture)!);
                    Write(json, entry.Value);
                }
                json.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) Write(json, item);
                json.WriteEndArray();
                break;
            default: throw new NotSupportedException($"the bench sheet cannot write a {value.GetType().Name}");
        }
    }
}
