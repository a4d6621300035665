namespace Schoolday.Engine.Animation;

/// <summary>The build of a figure: which <see cref="FigureProportions"/> it is made with.</summary>
public enum FigureKind
{
    Adult,
    Child,
    Baby,
}
