using System.Text.Json;
using System.Text.Json.Serialization;

namespace SchoolBus.Platform;

/// <summary>
/// The engine's JSON shapes, worked out at build time so that a trimmed or ahead-of-time build can
/// still read and write them.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PlatformJson : JsonSerializerContext
{
    /// <summary>The same shapes written indented, for files people read.</summary>
    public static readonly PlatformJson Indented = new(new JsonSerializerOptions { WriteIndented = true });
}
