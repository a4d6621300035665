using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// Changes a person's face while the timeline plays: from each key on, the face of the target
/// (or of the figure below it) shows that key's expression; the face it had comes back when the
/// play ends.
/// </summary>
public sealed class ExpressionTrack : TimelineTrack
{
    private readonly ExpressionKey[] _keys;

    internal ExpressionTrack(string targetPath, TrackSpot spot, ExpressionKey[] keys) : base(targetPath, spot) => _keys = keys;

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<ExpressionKey> Keys => _keys;

    // The face is made with the figure when it is built, so the file can only name the object.
    internal override void ListTargets(List<TrackTarget> into) => into.Add(new TrackTarget(TargetPath, null, Line, Column));

    internal override TrackRun? Bind(TimelinePlayer player)
    {
        if (player.FindTarget(TargetPath, Line) is not { } target) return null;
        var face = target.GetComponent<FigureFace>() ?? target.GetComponentInChildren<FigureFace>();
        if (face is null)
        {
            player.World.Log.Error($"Timeline '{player.playableAsset}' (line {Line}) names '{TargetPath}', but it has no face: that part is left out");
            return null;
        }
        return new Run(this, face);
    }

    private sealed class Run(ExpressionTrack track, FigureFace face) : TrackRun
    {
        private readonly FaceExpression _before = face.Expression;

        public override void Evaluate(double previous, double time)
        {
            var keys = track._keys;
            int shown = -1;
            for (int i = 0; i < keys.Length && keys[i].Time <= time; i++) shown = i;
            face.Expression = shown < 0 ? _before : keys[shown].Face;
        }

        public override void End()
        {
            if (!face.IsDestroyed) face.Expression = _before;
        }
    }
}

/// <summary>From <see cref="Time"/> on, the face shows <see cref="Face"/>.</summary>
public readonly record struct ExpressionKey(double Time, FaceExpression Face);
