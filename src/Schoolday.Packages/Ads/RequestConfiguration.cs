namespace Schoolday.Packages.Ads;

/// <summary>Settings applied to every later load.</summary>
public sealed record RequestConfiguration(bool TagForChildDirectedTreatment);
