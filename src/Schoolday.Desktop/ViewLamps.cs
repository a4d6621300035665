using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The lamps that light one view: of the enabled ones whose light reaches into it, the nearest
/// few to what the view looks at (its line of sight from <see cref="AheadMetres"/> in front of the
/// eye, where a third-person camera has the player, to twice that: the lamp by her wins over one
/// behind a wall beside the camera) and whose light reaches about that far, in the arrays the lit
/// shader takes. Where more
/// lamps reach the view than the shader takes, the farthest one taken fades out as the nearest
/// one left out comes as close, so that walking past lamps never switches one on or off at a
/// stroke. Reused every frame, so picking allocates nothing.
/// </summary>
internal sealed class ViewLamps
{
    /// <summary>Metres over which a lamp hands over to the next one left out as the eye moves.</summary>
    internal const float HandOverMetres = 2f;

    /// <summary>Where in front of the eye the stretch of the line of sight begins that lamps are ranked by their distance to.</summary>
    internal const float AheadMetres = 3f;

    /// <summary>
    /// A lamp lights the view fully while what the view looks at is within this many times its
    /// range, and fades out of it by twice its range.
    /// </summary>
    internal const float FullReach = 1.5f;

    // One more than the shader takes: the nearest lamp left out, which the last one taken fades against.
    private const int Kept = LitShader.MaxPointLights + 1;

    private readonly float[] _distances = new float[Kept];

    public int Count { get; private set; }

    public Vector3[] Positions { get; } = new Vector3[Kept];

    /// <summary>Colour × intensity (× the hand-over fade).</summary>
    public Vector3[] Colors { get; } = new Vector3[Kept];

    /// <summary>One over the square of each range, as the shader takes it.</summary>
    public float[] InverseRanges2 { get; } = new float[Kept];

    public void Pick(IReadOnlyList<PointLight> lamps, in ViewVolume view)
    {
        int candidates = 0;
        for (int i = 0; i < lamps.Count; i++)
        {
            var lamp = lamps[i];
            if (lamp.Intensity <= 0f || lamp.Range <= 0f) continue;
            var position = lamp.Position;
            // A lamp whose light stops short of what the view looks at (one in the next room,
            // one down the corridor) is left out: it would cost every pixel it reaches and add
            // little; it fades out over the last metres, so none goes at a stroke.
            // What the view looks at: the stretch of its line of sight from AheadMetres to twice that.
            float along = Math.Clamp(Vector3.Dot(position - view.Eye, view.Forward), AheadMetres, 2f * AheadMetres);
            float distance = Vector3.Distance(position, view.Eye + view.Forward * along);
            float reach = (2f * lamp.Range - distance) / ((2f - FullReach) * lamp.Range);
            if (reach <= 0f || !view.Sees(position, lamp.Range, out _)) continue;
            // Insertion into the nearest-first list; a lamp farther than a full list's last is left out.
            int at = candidates;
            while (at > 0 && _distances[at - 1] > distance) at--;
            if (at >= Kept) continue;
            int last = Math.Min(candidates, Kept - 1);
            for (int j = last; j > at; j--) Move(j - 1, j);
            _distances[at] = distance;
            Positions[at] = position;
            var c = lamp.Color;
            Colors[at] = new Vector3(c.R, c.G, c.B) * (lamp.Intensity * MathF.Min(reach, 1f));
            InverseRanges2[at] = 1f / (lamp.Range * lamp.Range);
            if (candidates < Kept) candidates++;
        }
        Count = Math.Min(candidates, LitShader.MaxPointLights);
        if (candidates <= Count) return;
        float leftOut = _distances[Count];
        for (int i = 0; i < Count; i++)
            Colors[i] *= Math.Clamp((leftOut - _distances[i]) / HandOverMetres, 0f, 1f);
        // One faded out altogether lights nothing, so nothing pays for it.
        while (Count > 0 && Colors[Count - 1] == Vector3.Zero) Count--;
    }

    /// <summary>Whether the light of a picked lamp reaches into the sphere.</summary>
    public bool Reach(Vector3 centre, float radius)
    {
        for (int i = 0; i < Count; i++)
        {
            float reach = radius + 1f / MathF.Sqrt(InverseRanges2[i]);
            if (Vector3.DistanceSquared(centre, Positions[i]) < reach * reach) return true;
        }
        return false;
    }

    private void Move(int from, int to)
    {
        _distances[to] = _distances[from];
        Positions[to] = Positions[from];
        Colors[to] = Colors[from];
        InverseRanges2[to] = InverseRanges2[from];
    }
}
