namespace Schoolday.Engine.Navigation;

/// <summary>The agent and grid values a navigation mesh is baked for.</summary>
internal readonly record struct NavMeshSettings(float CellSize, float AgentRadius, float AgentHeight, float StepHeight, float MaxSlope);
