namespace Schoolday.Engine.Core;

/// <summary>
/// Base of content that scene files refer to by path (textures, sprites, clips, materials,
/// prefabs, controllers, timelines). An asset type offers a public static
/// <c>FromFile(string fullPath)</c> factory that the content loader calls; it throws
/// <see cref="InvalidDataException"/> with a message naming what is wrong for bad content.
/// </summary>
public abstract class Asset
{
    /// <summary>The path under content/ it was loaded from ("textures/wood.png"); empty for assets made in code.</summary>
    public string ContentPath { get; set; } = "";

    /// <summary>Largest image, sound or other binary content file read.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The bytes of a content file; a file that cannot be read throws <see cref="InvalidDataException"/> naming it.</summary>
    protected static byte[] ReadFileBytes(string fullPath, string kind)
    {
        try
        {
            return ContentFile.ReadBytes(fullPath, MaxFileBytes);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InvalidDataException($"{kind} '{fullPath}' cannot be read: {e.Message}", e);
        }
    }

    public override string ToString() => string.IsNullOrEmpty(ContentPath) ? GetType().Name : ContentPath;
}
