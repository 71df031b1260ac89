using System.Text.Json.Serialization;

namespace SchoolBus.Platform;

// The serialisers are generated at build time: the native build has no reflection to make them at run time.

/// <summary>Files people read: the saved progress.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class IndentedJson : JsonSerializerContext;

/// <summary>One object a line: the analytics events.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class LineJson : JsonSerializerContext;
