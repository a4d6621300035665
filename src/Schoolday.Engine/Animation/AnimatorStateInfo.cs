namespace Schoolday.Engine.Animation;

/// <summary>A snapshot of a layer-0 state as an animator plays it.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, string? Tag, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True when the state is called <paramref name="name"/>.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    /// <summary>True when the state carries the tag <paramref name="tag"/>.</summary>
    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);
}
