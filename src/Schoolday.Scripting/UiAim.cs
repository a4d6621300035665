using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Scripting;

/// <summary>
/// Finds where a pointer must go to press a UI element by its scene path, as a player would see it:
/// the element must be shown, drawn with some opacity, on the screen, and the top-most thing that
/// catches the pointer at its centre (itself, one of its children, or the element it is drawn on).
/// Anything else is an <see cref="UnreachableTargetException"/> that says what is in the way.
/// </summary>
public static class UiAim
{
    /// <summary>Below this opacity an element counts as invisible.</summary>
    public const float InvisibleAlpha = 0.01f;

    /// <summary>The centre of the element at <paramref name="path"/>, checked to be clickable.</summary>
    public static Vector2 Clickable(World world, string path)
    {
        var (target, centre) = Place(world, path);
        var ui = world.GetSystem<UiSystem>();
        ui.UpdateLayout();
        var items = ui.DrawItems;

        int last = -1;
        float opacity = 0f;
        bool atCentre = false, clipped = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Component.Transform.IsChildOf(target.Transform)) continue;
            last = i;
            opacity = MathF.Max(opacity, Opacity(item));
            if (Contains(item, centre)) atCentre = true;
            else if (item.ScreenRect.Contains(centre)) clipped = true;
        }
        if (last < 0) throw Unreachable(path, "is hidden: nothing of it is drawn (is it under an active canvas?)");
        if (opacity < InvisibleAlpha) throw Unreachable(path, "is fully transparent" + TransparencyCause(target));
        if (!atCentre) throw Unreachable(path, clipped ? "is scrolled out of its view" : "has nothing drawn at its centre");

        var hit = ui.Raycast(centre);
        if (hit is null) throw Unreachable(path, "does not catch the pointer" + PassThroughCause(target));
        if (!Related(hit.Transform, target.Transform)) throw Unreachable(path, $"is covered by '{hit.Path}'");

        // An opaque picture that lets the pointer through still hides the element from the player.
        for (int i = last + 1; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Component is not Image || Related(item.Component.Transform, target.Transform)) continue;
            if (Opacity(item) >= 1f - InvisibleAlpha && Contains(item, centre))
                throw Unreachable(path, $"is covered by '{item.Component.SceneObject.Path}'");
        }
        return centre;
    }

    /// <summary>The centre of the element at <paramref name="path"/>, checked only to be shown (a place to drop on).</summary>
    public static Vector2 Shown(World world, string path) => Place(world, path).Centre;

    private static (SceneObject Target, Vector2 Centre) Place(World world, string path)
    {
        var target = world.FindByPath(path) ?? throw new UnreachableTargetException($"no object at path '{path}'");
        var placement = target.GetComponent<IScreenPlacement>()
            ?? throw Unreachable(path, "is not on the screen (it has no UI placement)");
        if (!target.ActiveInHierarchy)
        {
            var inactive = target.Transform;
            for (var t = target.Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.ActiveSelf) inactive = t;
            }
            throw Unreachable(path, inactive == target.Transform ? "is hidden: it is inactive" : $"is hidden: '{inactive.SceneObject.Path}' is inactive");
        }
        var centre = placement.ScreenCenter;
        var screen = world.Screen;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= screen.Width || centre.Y >= screen.Height)
            throw Unreachable(path, $"is off the screen (its centre is at {centre.X:0.#}, {centre.Y:0.#} on a {screen.Width}x{screen.Height} screen)");
        return (target, centre);
    }

    private static float Opacity(in UiDrawItem item) => item.Component switch
    {
        Graphic graphic => item.Alpha * graphic.color.A * graphic.Tint.A,
        _ => item.Alpha,
    };

    private static bool Contains(in UiDrawItem item, Vector2 point) =>
        item.ScreenRect.Contains(point) && (!item.HasClip || item.Clip.Contains(point));

    // The hit may be the element, something inside it, or the element it is drawn on.
    private static bool Related(Transform hit, Transform target) => hit.IsChildOf(target) || target.IsChildOf(hit);

    private static string TransparencyCause(SceneObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIGroup>() is { IsActiveAndEnabled: true } group && group.alpha < InvisibleAlpha)
                return $" (UI group alpha {group.alpha:0.##} on '{t.SceneObject.Path}')";
        }
        return " (its colour's alpha is 0)";
    }

    private static string PassThroughCause(SceneObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIGroup>() is { IsActiveAndEnabled: true, blocksInput: false })
                return $" (the UI group on '{t.SceneObject.Path}' lets it through)";
        }
        return " (no raycast target at its centre)";
    }

    private static UnreachableTargetException Unreachable(string path, string why) => new($"'{path}' {why}");
}
