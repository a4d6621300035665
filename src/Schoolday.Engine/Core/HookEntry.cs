namespace Schoolday.Engine.Core;

/// <summary>
/// A designer-configured hook entry, resolved when its scene loaded: the target's path, the
/// component type (null for the scene object itself), the method or property, the bound argument,
/// and the call itself. The call receives the hook's own argument (null for plain hooks).
/// </summary>
public sealed class HookEntry
{
    public HookEntry(string targetPath, string? component, string member, object? argument, Action<object?> call)
    {
        TargetPath = targetPath;
        Component = component;
        Member = member;
        Argument = argument;
        Call = call;
    }

    public string TargetPath { get; }
    public string? Component { get; }
    public string Member { get; }
    public object? Argument { get; }
    public Action<object?> Call { get; }

    public override string ToString() =>
        $"{TargetPath}{(Component is null ? "" : "." + Component)}.{Member}({Argument})";
}
