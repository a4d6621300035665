namespace Schoolday.Packages.Ads;

/// <summary>Why an ad did not load or present.</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
