namespace Schoolday.Engine.Core;

/// <summary>The values a designer may give a number field; loading a scene reports any outside it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
