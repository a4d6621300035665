using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Animation;

/// <summary>
/// A wearable item: an object in one of a figure's clothing containers whose solids hang on the
/// bones they cover (trousers on both legs, shoes on both feet). The solids are drawn exactly
/// while the item's object is active, so switching the object off takes the item off.
/// </summary>
public sealed class FigureGarment : Behaviour
{
    private readonly List<MeshRenderer> _pieces = new();

    /// <summary>The renderers of the item's solids, each under its bone.</summary>
    public IReadOnlyList<MeshRenderer> Pieces => _pieces;

    internal void Add(MeshRenderer piece)
    {
        piece.Enabled = IsActiveAndEnabled;
        _pieces.Add(piece);
    }

    protected internal override void OnEnable() => Show(true);

    protected internal override void OnDisable() => Show(false);

    private void Show(bool shown)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (!_pieces[i].IsDestroyed) _pieces[i].Enabled = shown;
        }
    }
}
