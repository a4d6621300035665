namespace Schoolday.Engine.Core;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
/// <remarks>
/// Every component type keeps its methods in a trimmed build: by-name messages find their
/// receivers among them, and a behaviour's overridden callbacks are looked up once per type.
/// </remarks>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(MessageDispatcher.ReceiverMethods)]
public abstract class Component
{
    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world that runs this component.</summary>
    public World World => SceneObject.World;

    /// <summary>True once the scene object has been destroyed; a destroyed component counts as absent.</summary>
    public bool IsDestroyed => SceneObject.IsDestroyed;

    /// <summary>The scene object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The scene object's tag.</summary>
    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Tells the UI that this component changed how something on the screen looks or sits.</summary>
    internal void LayoutChanged()
    {
        if (SceneObject is { } owner) owner.World.LayoutVersion++;
    }

    /// <summary>True for components that lay their object out on the screen (its moves then concern the UI).</summary>
    internal virtual bool PlacesOnScreen => false;

    /// <summary>Runs once when the build that made the component ends, before any creation callback, active or not.</summary>
    internal virtual void OnBuilt() { }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>True when a component reference is set and its object still lives.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component.IsDestroyed;

    public override string ToString() => $"{SceneObject?.Path ?? "(detached)"} ({GetType().Name})";
}
