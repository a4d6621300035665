namespace Schoolday.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}

/// <summary>A named value of a controller that conditions test; <see cref="Id"/> is its name's hash.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt)
{
    public int Id { get; } = AnimatorController.StringToHash(Name);
}
