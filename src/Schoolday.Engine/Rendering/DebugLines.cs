using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Engine.Rendering;

/// <summary>One shape of the developer overlay: a line from <see cref="From"/> to <see cref="To"/>, or a wire sphere.</summary>
public readonly record struct DebugShape(Vector3 From, Vector3 To, float Radius, Color Color)
{
    public bool IsSphere => Radius > 0f;
}

/// <summary>Something that draws developer lines (routes, sight rays) when the overlay asks.</summary>
public interface IDebugDrawer
{
    void DrawDebug(DebugLines lines);
}

/// <summary>
/// The developer overlay's buffer of lines and spheres. Drawers register while they are enabled;
/// only while the overlay is shown does <see cref="Collect"/> ask them to draw, so a hidden
/// overlay costs nothing.
/// </summary>
public sealed class DebugLines : WorldSystem
{
    private readonly List<IDebugDrawer> _drawers = new();
    private readonly List<DebugShape> _shapes = new(256);

    /// <summary>The key that shows and hides the overlay.</summary>
    public const Key ToggleKey = Key.F3;

    /// <summary>Whether the overlay is shown; <see cref="ToggleKey"/> switches it.</summary>
    public bool Visible { get; set; }

    /// <summary>The shapes of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<DebugShape> Shapes => _shapes;

    protected internal override void FrameUpdate(float deltaTime)
    {
        if (World.Input.GetKeyDown(ToggleKey)) Visible = !Visible;
    }

    public void Add(IDebugDrawer drawer)
    {
        if (!_drawers.Contains(drawer)) _drawers.Add(drawer);
    }

    public void Remove(IDebugDrawer drawer) => _drawers.Remove(drawer);

    /// <summary>Empties the buffer and lets every registered drawer fill it again.</summary>
    public void Collect()
    {
        _shapes.Clear();
        for (int i = 0; i < _drawers.Count; i++) _drawers[i].DrawDebug(this);
    }

    public void Line(Vector3 from, Vector3 to, Color color) => _shapes.Add(new DebugShape(from, to, 0f, color));

    public void Sphere(Vector3 center, float radius, Color color) => _shapes.Add(new DebugShape(center, center, radius, color));
}
