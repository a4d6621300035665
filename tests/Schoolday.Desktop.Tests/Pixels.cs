using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop.Tests;

/// <summary>Reading screenshots: brightness of a spot, and where pixels of a colour lie.</summary>
public static class Pixels
{
    /// <summary>Mean brightness (0..1) of the 5×5 pixels around a point.</summary>
    public static float Brightness(Texture shot, int x, int y)
    {
        float sum = 0f;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = shot.GetPixel(x + dx, y + dy);
                sum += 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            }
        }
        return sum / 25f;
    }

    /// <summary>How many pixels match, and their centre.</summary>
    public static (int Count, Vector2 Centre) Find(Texture shot, Func<Color, bool> match)
    {
        int count = 0;
        Vector2 sum = Vector2.Zero;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                if (!match(shot.GetPixel(x, y))) continue;
                count++;
                sum += new Vector2(x, y);
            }
        }
        return (count, count > 0 ? sum / count : new Vector2(float.NaN));
    }

    /// <summary>True when a pixel is within a tolerance of a colour on every channel.</summary>
    public static Func<Color, bool> Near(Color target, float tolerance = 0.12f) => c =>
        MathF.Abs(c.R - target.R) <= tolerance && MathF.Abs(c.G - target.G) <= tolerance && MathF.Abs(c.B - target.B) <= tolerance;

    public static bool Reddish(Color c) => c.R > 0.6f && c.G < 0.25f && c.B < 0.25f;

    public static bool Bluish(Color c) => c.B > 0.6f && c.R < 0.25f && c.G < 0.25f;

    public static bool Greenish(Color c) => c.G > 0.6f && c.R < 0.25f && c.B < 0.25f;
}
