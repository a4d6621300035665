namespace Schoolday.Engine.Core;

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(long Sequence, LogLevel Level, string Message);
