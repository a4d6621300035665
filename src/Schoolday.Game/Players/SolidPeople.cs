using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Players;

/// <summary>
/// Keeps the player and the people round her from walking through each other: in every physics
/// step she is moved back out of any person she has walked into, and the speed that took her there
/// turns along the person's side, so that she walks round them. The people walk their own ways (they have
/// no bodies of their own to push).
/// </summary>
public sealed class SolidPeople : Behaviour
{
    /// <summary>How near (metres) the middles of the player and a person may come.</summary>
    public float Spacing = 0.55f;

    /// <summary>Differences in height beyond this (a person upstairs, in the car) do not meet.</summary>
    public float HeightRange = 1.2f;

    private readonly People _people = new();
    private Transform? _player;

    protected override void OnPhysicsStep()
    {
        if (GameManager.HasLiveInstance && GameManager.Instance.PlayerisDriving) return;
        if (_player is null || _player.IsDestroyed) _player = World.FindWithTag("Player")?.Transform;
        if (_player is not { } player || !player.SceneObject.ActiveInHierarchy) return;
        var body = player.SceneObject.GetComponent<RigidBody>();
        Vector3 position = player.Position;
        bool moved = false;
        var people = _people.Around(World, player.SceneObject);
        for (int i = 0; i < people.Count; i++)
        {
            Vector3 at = people[i].Position;
            if (MathF.Abs(at.Y - position.Y) > HeightRange) continue;
            var apart = new Vector2(position.X - at.X, position.Z - at.Z);
            float distance = apart.Length();
            if (distance >= Spacing) continue;
            // Straight on (or exactly inside): out the way she came from.
            Vector2 away = distance > 1e-4f ? apart / distance : -Forward(player);
            position += new Vector3(away.X, 0f, away.Y) * (Spacing - distance);
            moved = true;
            if (body is not null)
            {
                // The speed into the person turns along its side, so that she walks round it.
                Vector3 v = body.Velocity;
                float inward = v.X * away.X + v.Z * away.Y;
                if (inward < 0f)
                {
                    var side = new Vector3(-away.Y, 0f, away.X);
                    if (v.X * side.X + v.Z * side.Z < 0f) side = -side;
                    body.Velocity = v - new Vector3(away.X, 0f, away.Y) * inward - side * inward;
                }
            }
        }
        if (moved) player.Position = position;
    }

    private static Vector2 Forward(Transform player)
    {
        var f = new Vector2(player.Forward.X, player.Forward.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
    }
}
