namespace Schoolday.Engine.Core;

/// <summary>
/// Registers an asset type with <c>validate</c>: every file matching <see cref="Pattern"/> under
/// <see cref="Folder"/> of the content folder (searched recursively) is loaded as this type, and
/// each of its errors is listed. A type whose files need more than their own read (a timeline
/// names objects of its scene) offers <c>public static void Validate(ContentLibrary content,
/// string contentPath)</c>, which is called instead and throws its errors. Put it on the asset
/// class; nothing else needs to know the kind.
/// </summary>
/// <example><c>[ContentFiles("timelines", "*.timeline.yaml")] public sealed class TimelineAsset : Asset</c></example>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ContentFilesAttribute(string folder, string pattern) : Attribute
{
    /// <summary>The folder under content/ ("animation").</summary>
    public string Folder { get; } = folder;

    /// <summary>A file name pattern ("*.clip.yaml").</summary>
    public string Pattern { get; } = pattern;
}
