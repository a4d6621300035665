namespace Schoolday.Packages.RemoteConfig;

/// <summary>How a fetch of the remote configuration ended.</summary>
public enum FetchStatus
{
    /// <summary>No fetch has completed yet.</summary>
    None,
    Success,
    Failed,
}
