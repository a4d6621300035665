using System.Globalization;
using System.Text;
using System.Text.Json;

using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

/// <summary>
/// Solves the class's picture puzzle in a script: the drags of each piece onto its slot, read off a
/// dump taken with the puzzle open. A second run with the same seed and the same steps up to that
/// dump opens the same picture with its pieces in the same places.
/// </summary>
public static class PuzzleDrags
{
    public const string Puzzle = "Activities/Class/Level/PuzzleUI/Puzzle";

    /// <summary>Nine drag steps; <paramref name="afterFifth"/> (a step or two) goes in after the fifth.</summary>
    public static string From(string dumpFile, string afterFifth = "")
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!, o => o);
        var picture = objects.Keys.Single(p => p.StartsWith(Puzzle + "/Pictures/", StringComparison.Ordinal) && p.Count(c => c == '/') == 6
            && objects[p].GetProperty("activeInHierarchy").GetBoolean());
        var drags = new StringBuilder();
        for (int k = 1; k <= 9; k++)
        {
            var from = Centre(objects[$"{picture}/Piece{k}"]);
            var to = Centre(objects[$"{Puzzle}/Board/Slot{k}"]);
            drags.Append(CultureInfo.InvariantCulture, $"- drag: {{ from: [{from.X}, {from.Y}], to: [{to.X}, {to.Y}], seconds: 0.3 }}\n- wait: 0.1\n");
            if (k == 5) drags.Append(afterFifth);
        }
        return drags.ToString();
    }
}
