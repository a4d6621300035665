using System.Text.Json;
using System.Text.Json.Serialization;
using Schoolday.Engine.Core;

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

    public static WindowPlacement? Load(string path, EngineLog log)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var placement = JsonSerializer.Deserialize(File.ReadAllText(path), PlacementJson.Default.WindowPlacement);
            if (placement is null || placement.Width < MinWidth || placement.Height < MinHeight)
            {
                log.Warning($"Window placement in {path} ignored: the size is missing or too small");
                return null;
            }
            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Window placement in {path} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the placement (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save(string path, EngineLog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, PlacementJson.Default.WindowPlacement));
            File.Move(temporary, path, overwrite: true);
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
