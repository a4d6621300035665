namespace Schoolday.Engine.Scenes;

/// <summary>
/// A method or property setter that hook entries may call, with the call written at build time:
/// binding it to a built object makes a delegate, with no reflection.
/// </summary>
internal sealed class HookMethod
{
    private readonly Func<object, object?, bool, Action<object?>> _bind;

    private HookMethod(string name, Type owner, Type? parameter, bool isSetter, Func<object, object?, bool, Action<object?>> bind)
    {
        Name = name;
        Owner = owner;
        Parameter = parameter;
        IsSetter = isSetter;
        _bind = bind;
    }

    /// <summary>The method's or property's name.</summary>
    public string Name { get; }

    /// <summary>The type that declares it.</summary>
    public Type Owner { get; }

    /// <summary>Its one parameter's type (a setter's value); null when it takes none.</summary>
    public Type? Parameter { get; }

    public bool IsSetter { get; }

    /// <summary>The name a kept plan stores the call by (a setter's is its accessor's).</summary>
    public string CallName => IsSetter ? "set_" + Name : Name;

    /// <summary>The call on <paramref name="instance"/>: with the bound argument, or the hook's own value when <paramref name="passed"/>.</summary>
    public Action<object?> Bind(object instance, object? argument, bool passed) => _bind(instance, argument, passed);

    public static HookMethod Of<T>(string name, Action<T> call) => new(name, typeof(T), null, false, (instance, _, _) =>
    {
        var target = (T)instance;
        return _ => call(target);
    });

    public static HookMethod Of<T, TArg>(string name, Action<T, TArg> call, bool isSetter) => new(name, typeof(T), typeof(TArg), isSetter, (instance, argument, passed) =>
    {
        var target = (T)instance;
        if (passed) return x => call(target, x is null ? default! : (TArg)x);
        TArg value = argument is null ? default! : (TArg)argument;
        return _ => call(target, value);
    });
}
