using System.Runtime.InteropServices;

namespace Schoolday.Probe;

/// <summary>
/// How often the calling thread has left its processor (Linux getrusage of the thread): an
/// involuntary switch means the system gave the processor to someone else (another process on a
/// busy machine), a voluntary one that the thread waited (a lock, a file).
/// </summary>
internal static partial class ThreadSwitches
{
    private const int ThreadUsage = 1;

    public static bool Available { get; } = OperatingSystem.IsLinux() && Read(out _, out _);

    public static bool Read(out long involuntary, out long voluntary)
    {
        involuntary = voluntary = 0;
        if (!OperatingSystem.IsLinux() || GetResourceUsage(ThreadUsage, out var usage) != 0) return false;
        involuntary = usage.InvoluntarySwitches;
        voluntary = usage.VoluntarySwitches;
        return true;
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs ending with the switch counts.
    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults, Swaps;
        public long BlockInputs, BlockOutputs, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetResourceUsage(int who, out ResourceUsage usage);
}
