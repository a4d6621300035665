using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Packages.AiKit;

/// <summary>
/// Knows the characters that registered with it and hands a character the closest one of another
/// faction within a range. Characters register themselves while they are enabled.
/// </summary>
public sealed class NPCRegistry : Behaviour
{
    private readonly List<IRegisteredNpc> _members = new();

    /// <summary>The registered characters, in the order they registered.</summary>
    public IReadOnlyList<IRegisteredNpc> Members => _members;

    public void Register(IRegisteredNpc npc)
    {
        if (!_members.Contains(npc)) _members.Add(npc);
    }

    public void Unregister(IRegisteredNpc npc) => _members.Remove(npc);

    /// <summary>
    /// Gives <paramref name="asker"/> the closest enabled character of another faction than
    /// <paramref name="faction"/> within <paramref name="range"/> of <paramref name="position"/>;
    /// false, and nothing changed, when there is none.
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
        if (best is null) return false;
        var t = best.Transform;
        asker.TakeTarget(best, best.EyeHeight, t.Position + t.Up * best.EyeHeight);
        return true;
    }
}
