namespace SchoolBus.Platform;

/// <summary>
/// Marks a script's reference field that a scene may leave empty; the scene lint checks that every
/// other one is filled.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalReferenceAttribute : Attribute;
