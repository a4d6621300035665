using System.Diagnostics.CodeAnalysis;

namespace Schoolday.Engine.Core;

/// <summary>Work started on a worker ahead of its first use, so that use need not wait for it.</summary>
internal static class WorkAhead
{
    /// <summary>
    /// Computes <paramref name="work"/>'s value on a thread-pool worker. A failure is kept by the
    /// lazy value (it must cache exceptions) and thrown to whoever asks for the value.
    /// </summary>
    // Lazy<T> asks its value type to keep a parameterless constructor (for lazies made without a factory).
    public static void Start<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(Lazy<T> work)
    {
        if (work.IsValueCreated) return;
        ThreadPool.UnsafeQueueUserWorkItem(static lazy =>
        {
            try
            {
                _ = lazy.Value;
            }
            catch (Exception)
            {
                // Kept by the lazy value for its first use, where a log is at hand.
            }
        }, work, preferLocal: false);
    }
}
