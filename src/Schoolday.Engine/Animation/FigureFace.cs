using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Animation;

/// <summary>
/// A face drawn from a picture atlas on two patches of the head, the eyes (with brows) and the
/// mouth: it blinks every 3 to 6 seconds, moves its mouth while <see cref="Talking"/>, and shows
/// its <see cref="Expression"/>. Changing a patch's picture swaps its mesh for one whose
/// coordinates show another cell of the atlas, so a face costs nothing to draw beyond its patches.
/// </summary>
public sealed class FigureFace : Behaviour
{
    /// <summary>Cells across the atlas; the eyes are its top row, the mouths its bottom row.</summary>
    public const int AtlasColumns = 8;

    /// <summary>The eye cell of closed eyes (a blink).</summary>
    public const int ClosedEyes = 5;

    /// <summary>The two mouth cells that alternate while talking, after the expression's own mouth.</summary>
    public const int TalkingMouth = 5;

    private const float BlinkSeconds = 0.12f;
    private const float MouthSeconds = 0.09f;

    private MeshRenderer? _eyes, _mouth;
    private Mesh[] _eyeCells = [], _mouthCells = [];
    private uint _random = 1;
    private float _untilBlink = 4f, _blinking, _mouthClock;
    private int _mouthStep;

    /// <summary>The look the face shows between blinks and words.</summary>
    public FaceExpression Expression { get; set; }

    /// <summary>True while the person speaks: the mouth opens and closes.</summary>
    public bool Talking { get; set; }

    /// <summary>True while the eyes are shut for a blink.</summary>
    public bool Blinking => _blinking > 0f;

    /// <summary>The atlas cell the eyes show now (0–4 the expressions, 5 closed).</summary>
    public int EyeCell => Blinking ? ClosedEyes : (int)Expression;

    /// <summary>The atlas cell the mouth shows now (0–4 the expressions, 5 and 6 talking).</summary>
    public int MouthCell => Talking && _mouthStep > 0 ? TalkingMouth + _mouthStep - 1 : (int)Expression;

    /// <summary>Gives the face its patches and their meshes, one per atlas cell; <paramref name="seed"/> staggers blinks between faces.</summary>
    internal void SetPatches(MeshRenderer eyes, Mesh[] eyeCells, MeshRenderer mouth, Mesh[] mouthCells, uint seed)
    {
        (_eyes, _eyeCells, _mouth, _mouthCells) = (eyes, eyeCells, mouth, mouthCells);
        _random = seed | 1;
        _untilBlink = NextBlink();
        Show();
    }

    protected internal override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        if (_blinking > 0f) _blinking -= dt;
        else if ((_untilBlink -= dt) <= 0f)
        {
            _blinking = BlinkSeconds;
            _untilBlink = NextBlink();
        }
        if (Talking)
        {
            _mouthClock += dt;
            if (_mouthClock >= MouthSeconds)
            {
                _mouthClock -= MouthSeconds;
                _mouthStep = (_mouthStep + 1) % 3;
            }
        }
        else (_mouthStep, _mouthClock) = (0, 0f);
        Show();
    }

    private void Show()
    {
        if (_eyes is not null && EyeCell < _eyeCells.Length) _eyes.Mesh = _eyeCells[EyeCell];
        if (_mouth is not null && MouthCell < _mouthCells.Length) _mouth.Mesh = _mouthCells[MouthCell];
    }

    // A face's own sequence, so blinking never moves the world's random numbers.
    private float NextBlink()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return 3f + 3f * (_random & 0xFFFF) / 65535f;
    }
}
