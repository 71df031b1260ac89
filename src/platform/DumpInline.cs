namespace SchoolBus.Platform;

/// <summary>
/// Marks a script's property whose value the dump writes as the script's own fields: state a script
/// shares with its scene, shown where the script shows it.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DumpInlineAttribute : Attribute;

/// <summary>
/// State the scripts of one scene share (<see cref="Scene.Shared{T}"/>). A trimmed build keeps its
/// public fields, which the dump shows.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class SceneState;
