using System.Runtime.InteropServices;

namespace Schoolday.Desktop;

/// <summary>
/// Runs a native call with the process's standard error pointed at the null device. The sound
/// libraries under raylib print dozens of lines there while they look for a sound card that a
/// machine does not have; the game reports the outcome in one line of its own instead.
/// </summary>
internal static partial class QuietStderr
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            call();
            return;
        }
        int saved = -1, quiet = -1;
        try
        {
            saved = Dup(StandardError);
            quiet = Open("/dev/null", WriteOnly);
            if (saved >= 0 && quiet >= 0) Dup2(quiet, StandardError);
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            if (quiet >= 0) Close(quiet);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
