namespace Schoolday.Engine.Scenes;

/// <summary>One problem in a content file: where it is, which object it concerns, and what was expected.</summary>
public sealed record ContentError(string File, int Line, int Column, string ObjectPath, string Message)
{
    public override string ToString() =>
        ObjectPath.Length == 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}:{Line}:{Column}: {ObjectPath}: {Message}";
}
