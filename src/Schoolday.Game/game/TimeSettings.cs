using System.Globalization;
using System.Numerics;
using Schoolday.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Schoolday.Game;

/// <summary>
/// A time of day for the sun, authored as a small YAML file of content/timeofday/:
/// <c>SunAngle: [x, y, z]</c> (Euler degrees), <c>Lightintensity</c> and <c>LightColor: [r, g, b, a]</c>.
/// Keys left out keep their defaults.
/// </summary>
public sealed class TimeSettings : Asset
{
    private static readonly string[] Keys = [nameof(SunAngle), nameof(Lightintensity), nameof(LightColor)];

    /// <summary>Rotation of the sunlight as Euler angles in degrees.</summary>
    public Vector3 SunAngle { get; set; } = new(2f, -30f, 0f);

    public float Lightintensity { get; set; } = 0.5f;

    public Color LightColor { get; set; } = Color.White;

    /// <summary>Reads a settings file; throws <see cref="InvalidDataException"/> naming the file, line and value for bad content.</summary>
    public static TimeSettings FromFile(string fullPath)
    {
        var stream = new YamlStream();
        try
        {
            using var reader = new StreamReader(fullPath);
            stream.Load(reader);
        }
        catch (YamlException e)
        {
            throw new InvalidDataException($"{fullPath}:{e.Start.Line}: not readable YAML: {e.Message}", e);
        }
        var settings = new TimeSettings();
        if (stream.Documents.Count == 0) return settings;
        if (stream.Documents[0].RootNode is not YamlMappingNode map)
            throw new InvalidDataException($"{fullPath}: a time of day is a mapping of {string.Join(", ", Keys)}");
        foreach (var (keyNode, value) in map.Children)
        {
            string key = (keyNode as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case nameof(SunAngle):
                    var angle = Numbers(fullPath, value, key, 3, 3);
                    settings.SunAngle = new Vector3(angle[0], angle[1], angle[2]);
                    break;
                case nameof(Lightintensity):
                    settings.Lightintensity = Numbers(fullPath, value, key, 1, 1)[0];
                    break;
                case nameof(LightColor):
                    var c = Numbers(fullPath, value, key, 3, 4);
                    settings.LightColor = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
                    break;
                default:
                    throw new InvalidDataException($"{fullPath}:{keyNode.Start.Line}: unknown key '{key}' (expected {string.Join(", ", Keys)})");
            }
        }
        return settings;
    }

    // One number as a scalar, or a list of min..max numbers.
    private static float[] Numbers(string file, YamlNode node, string key, int min, int max)
    {
        var items = node is YamlSequenceNode seq ? seq.Children.ToArray() : [node];
        var numbers = new float[items.Length];
        bool ok = items.Length >= min && items.Length <= max && (max > 1) == node is YamlSequenceNode;
        for (int i = 0; ok && i < items.Length; i++)
        {
            ok = items[i] is YamlScalarNode { Value: { } text }
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i])
                && float.IsFinite(numbers[i]);
        }
        if (ok) return numbers;
        string expected = max == 1 ? "a number" : min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        throw new InvalidDataException($"{file}:{node.Start.Line}: {key} expects {expected}");
    }
}
