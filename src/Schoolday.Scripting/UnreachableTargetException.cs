namespace Schoolday.Scripting;

/// <summary>A pointer step aimed at something a player could not click: the message says what and why.</summary>
public sealed class UnreachableTargetException(string message) : Exception(message);
