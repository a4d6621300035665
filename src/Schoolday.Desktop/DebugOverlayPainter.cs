using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The developer overlay: while it is shown (F3 toggles it), the lines and wire spheres that the world's
/// drawers put into <see cref="DebugLines"/> (NPC sight, waypoint routes) are drawn over the 3D
/// view, projected through the active camera. Segments behind the camera are left out.
/// </summary>
public sealed class DebugOverlayPainter : IOverlayPainter
{
    private const int CircleSegments = 24;
    private const float Near = 0.05f;

    public void Draw(World world)
    {
        var lines = world.FindSystem<DebugLines>();
        if (lines is null || !lines.Visible) return;
        var camera = world.GetSystem<RenderSystem>().ActiveCamera;
        if (camera is null) return;
        lines.Collect();
        var shapes = lines.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var color = SceneRenderer.ToRaylib(shape.Color);
            if (shape.IsSphere) WireSphere(camera, shape.From, shape.Radius, color);
            else Segment(camera, shape.From, shape.To, color);
        }
        Raylib.DrawText("debug overlay (F3)", 12, world.Screen.Height - 28, 18, Raylib_cs.Color.Yellow);
    }

    // Three great circles, one per axis plane.
    private static void WireSphere(Camera camera, Vector3 center, float radius, Raylib_cs.Color color)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 previous = center + CirclePoint(axis, 0f) * radius;
            for (int s = 1; s <= CircleSegments; s++)
            {
                Vector3 next = center + CirclePoint(axis, MathF.Tau * s / CircleSegments) * radius;
                Segment(camera, previous, next, color);
                previous = next;
            }
        }
    }

    private static Vector3 CirclePoint(int axis, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return axis switch
        {
            0 => new Vector3(c, s, 0f),
            1 => new Vector3(c, 0f, s),
            _ => new Vector3(0f, c, s),
        };
    }

    /// <summary>A line between two world points over the view, cut where it passes behind the camera.</summary>
    internal static void Segment(Camera camera, Vector3 from, Vector3 to, Raylib_cs.Color color)
    {
        Vector3 a = camera.WorldToScreenPoint(from), b = camera.WorldToScreenPoint(to);
        if (a.Z < Near && b.Z < Near) return;
        if (a.Z < Near || b.Z < Near)
        {
            // Cut the segment where it crosses the near plane.
            float t = (Near - a.Z) / (b.Z - a.Z);
            Vector3 cut = camera.WorldToScreenPoint(Vector3.Lerp(from, to, t));
            if (a.Z < Near) a = cut;
            else b = cut;
        }
        Raylib.DrawLineEx(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), 2f, color);
    }
}
