using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Packages.AiKit;

/// <summary>
/// Knows the characters that registered with it, and the player, and hands a character the
/// closest one of another faction within a range. Characters register themselves while they are
/// enabled; the player (the object tagged "Player", found when the registry starts) belongs to
/// <see cref="PlayerFaction"/> and is looked at a quarter of its capsule's height above its origin.
/// </summary>
public sealed class NPCRegistry : Behaviour
{
    private readonly List<IRegisteredNpc> _members = new();
    private CapsuleCollider? _playerCapsule;

    /// <summary>The player; found by its tag when left empty.</summary>
    public Transform? Player;

    /// <summary>The player's side; characters of this faction never get the player as target.</summary>
    public int PlayerFaction = 1;

    /// <summary>The registered characters, in the order they registered.</summary>
    public IReadOnlyList<IRegisteredNpc> Members => _members;

    public void Register(IRegisteredNpc npc)
    {
        if (!_members.Contains(npc)) _members.Add(npc);
    }

    public void Unregister(IRegisteredNpc npc) => _members.Remove(npc);

    protected override void OnFirstFrame() => FindPlayer();

    /// <summary>
    /// Gives <paramref name="asker"/> the closest target of another faction than
    /// <paramref name="faction"/> within <paramref name="range"/> of <paramref name="position"/>:
    /// an enabled registered character or the player. False, and nothing changed, when there is none.
    /// </summary>
    public bool FindClosestTarget(SceneObject npcObject, IRegisteredNpc asker, Vector3 position, float range, int faction)
    {
        IRegisteredNpc? best = null;
        float bestDistance = range * range;
        for (int i = 0; i < _members.Count; i++)
        {
            var other = _members[i];
            if (other == asker || other.Faction == faction || !other.IsActiveAndEnabled || other.Transform.SceneObject == npcObject) continue;
            float d = Vector3.DistanceSquared(position, other.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = other;
            }
        }
        if (Player is null) FindPlayer();
        if (faction != PlayerFaction && Player is { } player && player.SceneObject.ActiveInHierarchy
            && Vector3.DistanceSquared(position, player.Position) < bestDistance)
        {
            float eye = (_playerCapsule?.Height ?? 0f) * 0.25f;
            asker.TakeTarget(player, null, eye, player.Position + player.Up * eye);
            return true;
        }
        if (best is null) return false;
        var t = best.Transform;
        asker.TakeTarget(t, best, best.EyeHeight, t.Position + t.Up * best.EyeHeight);
        return true;
    }

    private void FindPlayer()
    {
        Player ??= World.FindWithTag("Player")?.Transform;
        _playerCapsule = Player?.SceneObject.GetComponent<CapsuleCollider>();
    }
}
