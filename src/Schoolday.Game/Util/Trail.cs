using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Util;

/// <summary>
/// A chain of flat sprites that a wave runs along for ever: a hiding wave fades the sprites one by
/// one, and on reaching <see cref="NextRound"/> it starts a showing wave at the chain's start,
/// which in turn starts the next hiding wave, so blocks march towards the objective.
/// </summary>
public sealed class Trail : Behaviour
{
    public SpriteRenderer[] Pair = [];
    public Color MainColor = Color.White;
    public Color Alpha = new(0f, 0f, 0f, 0f);

    /// <summary>Seconds between two neighbouring sprites of a wave.</summary>
    public float Speed = 0.5f;

    /// <summary>The position at which a wave starts the next one.</summary>
    public int NextRound = 8;

    protected override void OnFirstFrame()
    {
        var found = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(found);
        Pair = found.ToArray();
        StartRoutine(Wave(hide: true, Speed));
    }

    private IEnumerator<Wait> Wave(bool hide, float step)
    {
        var pause = Wait.ForSeconds(step);
        for (int i = 0; i < Pair.Length; i++)
        {
            if (i == NextRound) StartRoutine(Wave(!hide, Speed));
            Pair[i].Color = hide ? Alpha : MainColor;
            yield return pause;
        }
    }
}
