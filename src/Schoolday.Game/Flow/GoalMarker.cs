using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;

namespace Schoolday.Game.Flow;

/// <summary>
/// The HUD's pointer to the level's next place while that place is off the screen: a round badge
/// at the screen's edge, on the side where the place lies, with an arrow pointing out toward it.
/// It shows only in normal play (the framing camera films the player) and goes while the place is
/// in view.
/// </summary>
public sealed class GoalMarker : Behaviour
{
    /// <summary>The badge, placed from the canvas's top-left corner.</summary>
    [SetInScene]
    public RectTransform Marker = null!;

    /// <summary>The arrow on the badge.</summary>
    [SetInScene]
    public TextLabel Arrow = null!;

    /// <summary>How far (window pixels) the badge's middle keeps from the screen's edges.</summary>
    public float EdgeMargin = 72f;

    /// <summary>How far (window pixels) the badge keeps below the top edge, clear of the HUD's top row.</summary>
    public float TopMargin = 140f;

    /// <summary>Whether the badge is showing this frame.</summary>
    public bool Showing { get; private set; }

    /// <summary>Where on the screen (window pixels) the badge points from this frame.</summary>
    public Vector2 ScreenPosition { get; private set; }

    protected override void OnAfterFrame()
    {
        bool show = Place();
        Showing = show;
        if (Marker.SceneObject.ActiveSelf != show) Marker.SceneObject.SetActive(show);
    }

    private bool Place()
    {
        if (!CameraManager.HasLiveInstance) return false;
        var manager = CameraManager.Instance;
        var framing = manager.MainCamera.GetComponent<CameraFraming>();
        if (framing is not { Filming: true } || framing.Goal is not { } goal) return false;
        var screen = World.Screen;
        float width = screen.Width, height = screen.Height;
        if (width <= 0f || height <= 0f) return false;
        Vector3 seen = manager.GamePlayCamera.WorldToScreenPoint(goal);
        if (seen.Z > 0f && seen.X >= 0f && seen.X <= width && seen.Y >= 0f && seen.Y <= height) return false;

        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var toward = new Vector2(seen.X, seen.Y) - centre;
        // Behind the camera the projection comes out mirrored.
        if (seen.Z <= 0f) toward = -toward;
        if (toward.LengthSquared() < 1e-6f) toward = new Vector2(0f, height);
        float halfWidth = MathF.Max(1f, centre.X - EdgeMargin), halfHeight = MathF.Max(1f, centre.Y - EdgeMargin);
        float reach = MathF.Min(halfWidth / MathF.Max(MathF.Abs(toward.X), 1e-6f), halfHeight / MathF.Max(MathF.Abs(toward.Y), 1e-6f));
        Vector2 at = centre + toward * reach;
        at.Y = MathF.Max(at.Y, MathF.Min(TopMargin, centre.Y));
        ScreenPosition = at;

        bool sideways = MathF.Abs(toward.X) * halfHeight >= MathF.Abs(toward.Y) * halfWidth;
        Arrow.text = sideways ? (toward.X > 0f ? ">" : "<") : (toward.Y > 0f ? "v" : "^");

        // Window pixels to the canvas's units, which its rectangle gives.
        float scale = Marker.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent && parent.ScreenRect.Width > 0f
            ? parent.Rect.Width / parent.ScreenRect.Width
            : 1f;
        Marker.anchoredPosition = at * scale;
        return true;
    }
}
