namespace Schoolday.Engine.Core;

/// <summary>
/// Marks a text field that names a content file the host opens itself (a font): loading a scene
/// checks the path like any asset path (inside content/, a regular file, within
/// <paramref name="maxBytes"/>) and that it ends in one of the extensions.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ContentPathAttribute(long maxBytes, params string[] extensions) : Attribute
{
    public long MaxBytes { get; } = maxBytes;

    public IReadOnlyList<string> Extensions { get; } = extensions;
}
