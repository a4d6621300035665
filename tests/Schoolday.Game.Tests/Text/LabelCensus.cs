using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Tests.Text;

/// <summary>Every text label of a world, shown or not, laid out where it would stand and measured from the fonts.</summary>
internal static class LabelCensus
{
    /// <summary>The labels under every root, hidden ones too.</summary>
    public static List<TextLabel> All(World world)
    {
        return Components<TextLabel>(world);
    }

    /// <summary>Every component of a type under every root, hidden ones too.</summary>
    public static List<T> Components<T>(World world) where T : class
    {
        var found = new List<T>();
        foreach (var root in world.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>The box a label draws in, in window pixels, laid out now even when hidden.</summary>
    public static Rect BoxOf(TextLabel label)
    {
        for (var t = label.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                _ = rect.ScreenCenter;
                return rect.ScreenRect;
            }
        }
        return default;
    }

    /// <summary>"path: what overflows" when <paramref name="text"/> does not fit the label's box, else null.</summary>
    public static string? Overflow(LabelFit fit, TextLabel label, string text)
    {
        var box = BoxOf(label);
        if (box.Width <= 0f || box.Height <= 0f) return null;
        var problem = fit.Overflow(label, text, box, label.Transform.LossyScale.Y * label.World.GetSystem<UiSystem>().TextScale);
        return problem is null ? null : $"{label.SceneObject.Path}: '{text}' {problem}";
    }

    /// <summary>The scenes of the build.</summary>
    public static IReadOnlyList<string> Scenes() => SceneRegistry.Load(new ContentLibrary(GameWorld.ContentRoot)).Names;
}
