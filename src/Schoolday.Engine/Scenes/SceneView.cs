using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// A read-only look at a checked scene, for the content checks that belong to the game (a level
/// that cannot be finished is as much an error as a field that does not exist).
/// </summary>
public sealed class SceneView
{
    private readonly ScenePlan _plan;

    internal SceneView(ScenePlan plan) => _plan = plan;

    /// <summary>The scene's name.</summary>
    public string Name => _plan.Name;

    /// <summary>The object at a scene path, if there is one.</summary>
    public ObjectView? Find(string path) => _plan.FindObject(path) is { } found ? new ObjectView(found) : null;

    /// <summary>Every component of the scene of (or derived from) <paramref name="type"/>, in hierarchy order.</summary>
    public IEnumerable<ComponentView> ComponentsOf(Type type)
    {
        var next = new Stack<ObjectPlan>(_plan.Roots.Reverse());
        while (next.Count > 0)
        {
            var plan = next.Pop();
            foreach (var component in plan.Components)
            {
                if (type.IsAssignableFrom(component.Type)) yield return new ComponentView(plan, component);
            }
            for (int i = plan.Children.Count - 1; i >= 0; i--) next.Push(plan.Children[i]);
        }
    }
}

/// <summary>One object of a <see cref="SceneView"/>.</summary>
public readonly struct ObjectView
{
    internal ObjectView(ObjectPlan plan) => Plan = plan;

    internal ObjectPlan Plan { get; }

    /// <summary>Its scene path.</summary>
    public string Path => Plan.Path;

    public IEnumerable<ObjectView> Children => Plan.Children.Select(static c => new ObjectView(c));

    /// <summary>Its first component of (or derived from) <paramref name="type"/>, if it has one.</summary>
    public ComponentView? Component(Type type) => Plan.FindComponent(type) is { } component ? new ComponentView(Plan, component) : null;

    public bool Has(Type type) => Plan.FindComponent(type) is not null;
}

/// <summary>One component of a <see cref="SceneView"/> with the values its file gives it.</summary>
public readonly struct ComponentView
{
    private readonly ComponentPlan _component;

    internal ComponentView(ObjectPlan owner, ComponentPlan component)
    {
        Object = new ObjectView(owner);
        _component = component;
    }

    public ObjectView Object { get; }

    public Type Type => _component.Type;

    /// <summary>Where its file declares it (its 'type', or the placing of the prefab it came from); 0 when unknown.</summary>
    public int Line => (int)(_component.Site?.Line ?? 0);

    public int Column => (int)(_component.Site?.Column ?? 0);

    /// <summary>
    /// Whether the file sets the field, and its value: a number, text, flag, enum member, vector,
    /// colour or asset as itself, a reference as the <see cref="ObjectView"/> it names, a list as
    /// an array of those.
    /// </summary>
    public bool TryField(string name, out object? value)
    {
        foreach (var (member, plan) in _component.Fields)
        {
            if (member.Name != name) continue;
            value = View(plan);
            return true;
        }
        value = null;
        return false;
    }

    private static object? View(ValuePlan plan) => plan switch
    {
        ConstantValue constant => constant.Value,
        ReferenceValue reference => new ObjectView(reference.Target),
        ListValue list => list.Items.Select(View).ToArray(),
        _ => plan,
    };
}

/// <summary>A problem a scene check found, at the component it concerns.</summary>
public readonly record struct SceneProblem(ComponentView At, string Message);
