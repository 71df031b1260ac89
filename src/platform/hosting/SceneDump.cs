using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// Writes the running scene as an inspector would show it: every object with its transform, its UI
/// state, its button bindings and its scripts' public fields.
/// </summary>
public static class SceneDump
{
    private const int MaxDepth = 4;

    /// <exception cref="IOException">The file could not be written; nothing at the path changed.</exception>
    public static void WriteFile(Engine engine, string path) =>
        OutputFile.Write(path, temp =>
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
            Write(engine, stream);
        });

    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        Write(engine, stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(Engine engine, Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        var scene = engine.Scenes.Current;
        json.WriteStartObject();
        json.WriteString("scene", scene?.Name);
        json.WriteNumber("timeScale", engine.Time.Scale);
        json.WriteStartObject("prefs");
        foreach (var (key, value) in engine.Prefs.All.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(key, value);
        json.WriteEndObject();
        json.WriteStartArray("objects");
        if (scene != null)
            foreach (var node in scene.AllNodes().Where(n => !n.IsDestroyed)) WriteNode(json, node);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteNode(Utf8JsonWriter json, Node node)
    {
        json.WriteStartObject();
        json.WriteString("path", node.Path);
        json.WriteString("name", node.Name);
        json.WriteString("tag", node.Tag);
        json.WriteBoolean("active", node.ActiveSelf);
        json.WriteBoolean("activeInHierarchy", node.ActiveInTree);
        json.WritePropertyName("position");
        WriteVector(json, node.Position);
        json.WritePropertyName("rotation");
        WriteVector(json, Euler.FromQuaternion(node.Rotation));
        if (node.Get<Label>() is { } label) json.WriteString("text", label.Text);
        if (node.Get<Picture>() is { } picture)
        {
            json.WritePropertyName("color");
            WriteColor(json, picture.Color);
            json.WriteNumber("fill", Round(picture.FillAmount));
        }
        if (node.Get<TapButton>() is { } button)
        {
            json.WriteStartArray("bindings");
            foreach (var binding in button.Bindings) json.WriteStringValue(binding.ToString());
            json.WriteEndArray();
        }
        var scripts = node.GetAll<Script>().ToList();
        if (scripts.Count > 0)
        {
            json.WriteStartArray("scripts");
            foreach (var script in scripts) WriteScript(json, script);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    private static void WriteScript(Utf8JsonWriter json, Script script)
    {
        json.WriteStartObject();
        json.WriteString("type", script.GetType().Name);
        json.WriteBoolean("enabled", script.Enabled);
        json.WriteStartObject("fields");
        foreach (var field in FieldsOf(script.GetType()))
        {
            json.WritePropertyName(field.Name);
            WriteValue(json, field.GetValue(field.IsStatic ? null : script), 0);
        }
        foreach (var property in script.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.IsDefined(typeof(DumpInlineAttribute)) && property.GetValue(script) is SceneState state) WriteFields(json, state);
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    // a parameter of the annotated type, so the native build's analysis sees which type's fields are read
    private static void WriteFields(Utf8JsonWriter json, SceneState state)
    {
        foreach (var field in state.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            json.WritePropertyName(field.Name);
            WriteValue(json, field.GetValue(state), 0);
        }
    }

    /// <summary>Public instance fields, and any class-wide values a script keeps in public static fields.</summary>
    private static IEnumerable<FieldInfo> FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral && !f.IsInitOnly));

    private static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case float f:
                WriteNumber(json, f);
                break;
            case double d:
                WriteNumber(json, d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case Enum e:
                json.WriteStringValue(e.ToString());
                break;
            case IConvertible c when value.GetType().IsPrimitive && value is not char:
                json.WriteNumberValue(c.ToInt64(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Node node:
                json.WriteStringValue(node.Path);
                break;
            case Part part:
                if (part.IsAttached) json.WriteStringValue(part.Node.Path);
                else json.WriteNullValue();
                break;
            case Vector3 v:
                WriteVector(json, v);
                break;
            case Vector2 v2:
                json.WriteStartArray();
                WriteNumber(json, v2.X);
                WriteNumber(json, v2.Y);
                json.WriteEndArray();
                break;
            case Color color:
                WriteColor(json, color);
                break;
            case Quaternion q:
                WriteVector(json, Euler.FromQuaternion(q));
                break;
            case IEnumerable list when depth < MaxDepth:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item, depth + 1);
                json.WriteEndArray();
                break;
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }

    private static void WriteVector(Utf8JsonWriter json, Vector3 v)
    {
        json.WriteStartArray();
        WriteNumber(json, v.X);
        WriteNumber(json, v.Y);
        WriteNumber(json, v.Z);
        json.WriteEndArray();
    }

    private static void WriteColor(Utf8JsonWriter json, Color c)
    {
        json.WriteStartArray();
        WriteNumber(json, c.R);
        WriteNumber(json, c.G);
        WriteNumber(json, c.B);
        WriteNumber(json, c.A);
        json.WriteEndArray();
    }

    // JSON has no NaN or infinity; an inspector shows them as text.
    private static void WriteNumber(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value)) json.WriteNumberValue(Round(value));
        else json.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static double Round(double value) => Math.Round(value, 4);
}
