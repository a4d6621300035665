using Schoolday.Engine.Core;

namespace Schoolday.Game.Players;

/// <summary>Marks the scene object that is the player character.</summary>
public sealed class Player : Component
{
}
