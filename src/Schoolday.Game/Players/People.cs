using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Players;

/// <summary>
/// The people of the scene other than the player: everyone with an animator who is not a HUD
/// piece. Looked up again once a second, as levels switch their people on and off.
/// </summary>
public sealed class People
{
    private const double LookupSeconds = 1.0;

    private readonly List<Animator> _found = new();
    private readonly List<Transform> _people = new();
    private readonly List<Transform> _standing = new();
    private double _nextLookup;

    /// <summary>The people standing in the scene now, without <paramref name="player"/>.</summary>
    public IReadOnlyList<Transform> Around(World world, SceneObject player)
    {
        if (world.Time.RealTime >= _nextLookup)
        {
            _nextLookup = world.Time.RealTime + LookupSeconds;
            _found.Clear();
            world.FindComponents(_found);
            _people.Clear();
            foreach (var animator in _found)
            {
                // Animated HUD pieces are not people.
                if (animator.SceneObject.GetComponent<RectTransform>() is null) _people.Add(animator.Transform);
            }
        }
        for (int i = _people.Count - 1; i >= 0; i--)
        {
            if (_people[i].IsDestroyed) _people.RemoveAt(i);
        }
        _standing.Clear();
        foreach (var person in _people)
        {
            if (person.SceneObject != player && person.SceneObject.ActiveInHierarchy) _standing.Add(person);
        }
        return _standing;
    }
}
