using System.Globalization;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>A developer aid: the smoothed frame time and rate across the top of the screen.</summary>
public sealed class FpsDisplay : Behaviour
{
    private float _deltaTime;
    private int _shownTenths = -1;
    private int _shownRate = -1;
    private string _text = "";

    /// <summary>The smoothed unscaled frame time, seconds.</summary>
    public float SmoothedFrameTime => _deltaTime;

    /// <summary>The text drawn, in the invariant culture: "16.7 ms (60 fps)".</summary>
    public string Text
    {
        get
        {
            // A new string only when the shown figures change, not every frame.
            int tenths = (int)MathF.Round(_deltaTime * 10000f);
            int rate = _deltaTime > 0f ? (int)MathF.Round(1f / _deltaTime) : 0;
            if (tenths != _shownTenths || rate != _shownRate)
            {
                _shownTenths = tenths;
                _shownRate = rate;
                _text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", _deltaTime * 1000f, _deltaTime > 0f ? 1f / _deltaTime : 0f);
            }
            return _text;
        }
    }

    protected override void OnFrame() => _deltaTime += (World.Time.UnscaledDeltaTime - _deltaTime) * 0.1f;

    protected override void OnGui(ImmediateGui gui)
    {
        int width = World.Screen.Width;
        int height = World.Screen.Height;
        gui.Label(0, 0, width, height * 2 / 100, Text, height * 4 / 100, Color.White);
    }
}
