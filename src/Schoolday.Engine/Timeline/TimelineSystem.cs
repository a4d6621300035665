using Schoolday.Engine.Core;

namespace Schoolday.Engine.Timeline;

/// <summary>The timeline players of a world, advanced in the animation phase by the frame's scaled time.</summary>
public sealed class TimelineSystem : WorldSystem
{
    private readonly List<TimelinePlayer?> _players = new(8);
    private bool _walking;
    private bool _holes;

    internal void Add(TimelinePlayer player) => _players.Add(player);

    internal void Remove(TimelinePlayer player)
    {
        int i = _players.IndexOf(player);
        if (i < 0) return;
        if (_walking) { _players[i] = null; _holes = true; }
        else _players.RemoveAt(i);
    }

    protected internal override void Animate(float deltaTime)
    {
        _walking = true;
        try
        {
            // Players enabled by a track during this walk start advancing next frame.
            int count = _players.Count;
            for (int i = 0; i < count; i++)
            {
                var player = _players[i];
                if (player is null) continue;
                try
                {
                    player.Advance(deltaTime);
                }
                catch (Exception e)
                {
                    World.Log.Exception(e, player.ToString());
                }
            }
        }
        finally
        {
            _walking = false;
            if (_holes)
            {
                _players.RemoveAll(p => p is null);
                _holes = false;
            }
        }
    }
}
