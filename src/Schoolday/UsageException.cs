namespace Schoolday;

/// <summary>Bad command-line or script input: one line that names the option, file, line or step.</summary>
public sealed class UsageException(string message) : Exception(message);
