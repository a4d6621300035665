namespace Schoolday.Engine.Animation;

/// <summary>Adjusts bones after every animator of the frame has posed its figure (IK, foot grounding).</summary>
public interface IPoseSolver
{
    /// <summary>Lower orders solve first.</summary>
    int SolveOrder { get; }

    void SolvePose();
}
