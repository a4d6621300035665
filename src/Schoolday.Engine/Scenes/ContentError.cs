namespace Schoolday.Engine.Scenes;

/// <summary>One problem in a content file: where it is, which object it concerns, and what was expected.</summary>
public sealed record ContentError(string File, int Line, int Column, string ObjectPath, string Message)
{
    // Line 0 stands for the file or folder as a whole.
    public override string ToString() =>
        (Line == 0 ? File : $"{File}:{Line}:{Column}") + (ObjectPath.Length == 0 ? ": " : $": {ObjectPath}: ") + Message;
}
