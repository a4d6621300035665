namespace Schoolday.Packages.Ads;

/// <summary>What a load asks the network for; this game asks for nothing in particular.</summary>
public sealed class AdRequest
{
}
