using System.Text;

namespace Schoolday.Engine.Core;

/// <summary>
/// An object of a scene: a name, tag, layer and active flag, a transform in the hierarchy, and
/// the components attached to it. Create one with <see cref="World.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private int _layer;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active, and every ancestor is active too.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once the object is gone at the end of the frame it was destroyed in.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destroy waits for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when the object (through its root) is kept when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Set while the object's components have not had their creation callbacks.</summary>
    internal bool AwaitingActivation;

    /// <summary>Carries a component that places it on the screen, so its moves change the UI's layout.</summary>
    internal bool OnScreen;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the active flag; callbacks follow the change of active-in-hierarchy state.</summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed) return;
        ActiveSelf = active;
        World.LayoutVersion++;
        World.RefreshActivation(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Keeps this object's hierarchy alive across scene loads.</summary>
    public void SurviveSceneLoads() => World.MarkSurvivor(Transform.Root.SceneObject);

    public T AddComponent<T>() where T : Component, new() => (T)World.AttachComponent(this, new T());

    /// <summary>Adds a component made by whoever knows its type only at run time (the scene loader's catalogue).</summary>
    internal Component AddComponent(Component component) => World.AttachComponent(this, component);

    internal void AddComponentInstance(Component component) => _components.Add(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match) results.Add(match);
        }
    }

    /// <summary>The first T on this object or a descendant, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !AwaitingActivation) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every T on this object and its descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Delivers a method name to every component of this object: each component with a public or
    /// private instance method of that name (taking no argument, or one argument when
    /// <paramref name="argument"/> is given) runs it. Nobody receiving it is logged as an error.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!MessageDispatcher.Deliver(this, methodName, argument))
            World.Log.Error($"SendMessage {methodName} has no receiver! ({Path})");
    }

    /// <summary>The slash-separated path from the scene root ("Canvas/Panel/Button").</summary>
    public string Path
    {
        get
        {
            if (Transform.Parent is null) return Name;
            var sb = new StringBuilder(Name);
            for (var t = Transform.Parent; t is not null; t = t.Parent) sb.Insert(0, '/').Insert(0, t.SceneObject.Name);
            return sb.ToString();
        }
    }

    internal void RemoveComponentInstance(Component component) => _components.Remove(component);

    public override string ToString() => Path;
}
