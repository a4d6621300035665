using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>How a hook entry's call gets its argument.</summary>
internal enum HookArgument : byte
{
    /// <summary>The method takes nothing.</summary>
    None,
    /// <summary>The designer bound one value.</summary>
    Bound,
    /// <summary>The hook's own value (a slider's new value) is passed on.</summary>
    Passed,
}

/// <summary>
/// A resolved hook entry: target, component (null: the scene object itself), the call (a method,
/// or a property's setter) and the bound argument. Building binds the catalogue's call to the
/// built target, so invoking the hook does not go through reflection. A detached entry has no
/// target plan: it is bound to a live object later (timeline signals).
/// </summary>
internal sealed class HookEntryPlan(
    ObjectPlan? target, Type? component, string member, HookMethod method, HookArgument mode, ValuePlan? argument)
{
    public ObjectPlan? Target => target;
    public string Member => member;
    public HookMethod Method => method;
    public HookArgument Mode => mode;

    /// <summary>Whether the entry sets a property (its method is the setter) instead of calling a method.</summary>
    public bool IsProperty => method.IsSetter;
    public ValuePlan? Argument => argument;

    /// <summary>The component the entry calls (null: the scene object's own operations).</summary>
    public Type? ComponentType => component;

    public HookEntry Build(BuildContext context) => Bind(context[target!], context);

    /// <summary>The entry bound to a live object, which must carry <see cref="ComponentType"/> when it is set.</summary>
    public HookEntry Bind(SceneObject obj, BuildContext context = default)
    {
        object instance = component is null ? obj : obj.GetComponent(component)!;
        var arg = argument?.Build(context, null);
        return new HookEntry(obj.Path, component?.Name, member, arg, method.Bind(instance, arg, passed: mode == HookArgument.Passed));
    }

    public HookEntryPlan Remap(Dictionary<ObjectPlan, ObjectPlan> map) =>
        new(target is not null && map.TryGetValue(target, out var copy) ? copy : target, component, member, method, mode, argument?.Remap(map));
}
