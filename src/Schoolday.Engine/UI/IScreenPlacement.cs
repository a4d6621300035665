using System.Numerics;

namespace Schoolday.Engine.UI;

/// <summary>Something placed on the screen whose centre a pointer can aim at (input scripts, tests).</summary>
public interface IScreenPlacement
{
    /// <summary>The centre in window pixels from the top-left corner.</summary>
    Vector2 ScreenCenter { get; }
}
