using System.Text.Json;
using System.Text.Json.Serialization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Desktop;

/// <summary>
/// Where the window was and how big, and whether it was full screen, kept in the data folder's
/// window.json between runs. A missing file is the first run; a broken one is logged and ignored.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest size the window is restored to (and can be dragged to).</summary>
    public const int MinWidth = 320, MinHeight = 180;

    // A placement is a few numbers; anything much larger is not one.
    private const long MaxFileBytes = 4096;

    public static WindowPlacement? Load(string path, EngineLog log)
    {
        try
        {
            if (DataFile.ReadText(path, MaxFileBytes) is not { } text) return null;
            var placement = JsonSerializer.Deserialize(text, PlacementJson.Default.WindowPlacement);
            if (placement is null || placement.Width < MinWidth || placement.Height < MinHeight)
            {
                log.Warning($"Window placement in {path} ignored: the size is missing or too small");
                return null;
            }
            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log.Warning($"Window placement in {path} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The placement with its size no larger than the desktop's (a file may ask for any size; the
    /// system's windowing gives out long before a 32767-pixel window). A desktop of unknown size
    /// (0) leaves the size as it is.
    /// </summary>
    public WindowPlacement ClampedTo(int desktopWidth, int desktopHeight) => this with
    {
        Width = desktopWidth > 0 ? Math.Clamp(Width, MinWidth, Math.Max(MinWidth, desktopWidth)) : Width,
        Height = desktopHeight > 0 ? Math.Clamp(Height, MinHeight, Math.Max(MinHeight, desktopHeight)) : Height,
    };

    /// <summary>Writes the placement (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save(string path, EngineLog log)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, PlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window placement could not be saved to {path}: {e.Message}");
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class PlacementJson : JsonSerializerContext;
