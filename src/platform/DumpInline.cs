namespace SchoolBus.Platform;

/// <summary>
/// Marks a script's property whose value the dump writes as the script's own fields: state a script
/// shares with its scene, shown where the script shows it.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DumpInlineAttribute : Attribute;
