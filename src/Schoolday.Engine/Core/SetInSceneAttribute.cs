namespace Schoolday.Engine.Core;

/// <summary>
/// Marks a designer reference a scene must set: loading a scene (and <c>validate</c>) reports a
/// component whose marked field is missing or empty, with the file and line, instead of the
/// component failing on first use.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SetInSceneAttribute : Attribute;
