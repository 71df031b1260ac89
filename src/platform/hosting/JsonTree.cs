using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SchoolBus.Platform;

/// <summary>
/// Writes a tree of plain values as JSON: dictionaries with text keys, lists, text, booleans and
/// numbers, as the benchmark's reports are built. No serialiser is needed, so nothing is made at run time.
/// </summary>
public static class JsonTree
{
    public static string Indented(object? value)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            Write(json, value);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static void Write(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case double d:
                Number(json, d);
                break;
            case float f:
                Number(json, f);
                break;
            case int or long or short or byte or uint or ulong:
                json.WriteNumberValue(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                break;
            case IDictionary dictionary:
                json.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    json.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(json, entry.Value);
                }
                json.WriteEndObject();
                break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) Write(json, item);
                json.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"{value.GetType().Name} is not a plain JSON value; give a dictionary of its figures");
        }
    }

    // JSON has no NaN or infinity
    private static void Number(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteNullValue();
    }
}
