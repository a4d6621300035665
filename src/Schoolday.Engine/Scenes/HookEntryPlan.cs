using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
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
/// A resolved hook entry: target, component (null: the scene object itself), the method (a
/// property's setter for properties) and the bound argument. Building binds a delegate to the
/// built target, so invoking the hook does not go through reflection. A detached entry has no
/// target plan: it is bound to a live object later (timeline signals).
/// </summary>
internal sealed class HookEntryPlan(
    ObjectPlan? target, Type? component, string member, MethodInfo method, HookArgument mode, ValuePlan? argument)
{
    private delegate Action<object?> Binder(MethodInfo method, object instance, HookArgument mode, object? arg);

    // The argument types hooks commonly pass have binders compiled ahead (a native build has no
    // others for value types); the rest are made on first use.
    private static readonly ConcurrentDictionary<Type, Binder> Binders = new()
    {
        [typeof(bool)] = BindOne<bool>,
        [typeof(int)] = BindOne<int>,
        [typeof(float)] = BindOne<float>,
        [typeof(string)] = BindOne<string>,
    };
    private static readonly MethodInfo BindOneMethod =
        typeof(HookEntryPlan).GetMethod(nameof(BindOne), BindingFlags.NonPublic | BindingFlags.Static)!;

    public ObjectPlan? Target => target;
    public string Member => member;
    public MethodInfo Method => method;
    public HookArgument Mode => mode;

    /// <summary>Whether the entry sets a property (its method is the setter) instead of calling a method.</summary>
    public bool IsProperty => method.IsSpecialName && method.Name.StartsWith("set_", StringComparison.Ordinal);
    public ValuePlan? Argument => argument;

    /// <summary>The component the entry calls (null: the scene object's own operations).</summary>
    public Type? ComponentType => component;

    public HookEntry Build(BuildContext context) => Bind(context[target!], context);

    /// <summary>The entry bound to a live object, which must carry <see cref="ComponentType"/> when it is set.</summary>
    public HookEntry Bind(SceneObject obj, BuildContext context = default)
    {
        object instance = component is null ? obj : obj.GetComponent(component)!;
        var arg = argument?.Build(context, null);
        return new HookEntry(obj.Path, component?.Name, member, arg, Bind(method, instance, mode, arg));
    }

    public HookEntryPlan Remap(Dictionary<ObjectPlan, ObjectPlan> map) =>
        new(target is not null && map.TryGetValue(target, out var copy) ? copy : target, component, member, method, mode, argument?.Remap(map));

    private static Action<object?> Bind(MethodInfo method, object instance, HookArgument mode, object? arg)
    {
        if (method.ReturnType != typeof(void))
        {
            // Rare (a hook target that also returns something): call through reflection.
            return mode switch
            {
                HookArgument.None => _ => method.Invoke(instance, null),
                HookArgument.Bound => _ => method.Invoke(instance, [arg]),
                _ => x => method.Invoke(instance, [x]),
            };
        }
        if (mode == HookArgument.None)
        {
            var call = method.CreateDelegate<Action>(instance);
            return _ => call();
        }
        var parameter = method.GetParameters()[0].ParameterType;
        if (Binders.TryGetValue(parameter, out var binder) || TryMakeBinder(parameter, out binder)) return binder(method, instance, mode, arg);
        // Rare (a value type no binder was compiled for, in a native build): call through reflection.
        return mode == HookArgument.Bound ? _ => method.Invoke(instance, [arg]) : x => method.Invoke(instance, [x]);
    }

    [UnconditionalSuppressMessage("AOT", "IL3050",
        Justification = "A reference type's binder runs the shared code of BindOne<string>; a value type's is only made where code can be compiled at run time.")]
    private static bool TryMakeBinder(Type parameter, out Binder binder)
    {
        if (parameter.IsValueType && !RuntimeFeature.IsDynamicCodeSupported)
        {
            binder = null!;
            return false;
        }
        binder = Binders.GetOrAdd(parameter, static t => BindOneMethod.MakeGenericMethod(t).CreateDelegate<Binder>());
        return true;
    }

    private static Action<object?> BindOne<T>(MethodInfo method, object instance, HookArgument mode, object? arg)
    {
        var call = method.CreateDelegate<Action<T>>(instance);
        if (mode == HookArgument.Passed) return x => call((T)x!);
        T value = (T)arg!;
        return _ => call(value);
    }
}
