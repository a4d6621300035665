using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A sky dome: <see cref="Top"/> overhead blending down to <see cref="Horizon"/>, with a glow
/// of the sun's colour around the sun's direction. Below the horizon it stays the horizon colour.
/// </summary>
public sealed record SkyGradient(Color Top, Color Horizon);
