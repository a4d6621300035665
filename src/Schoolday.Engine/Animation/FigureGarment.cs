using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Animation;

/// <summary>
/// A wearable item: an object in one of a figure's clothing containers whose solids hang on the
/// bones they cover (trousers on both legs, shoes on both feet). The solids are drawn exactly
/// while the item's object is active, so switching the object off takes the item off.
/// An item authored in a character file names its <see cref="Style"/> and <see cref="Material"/>,
/// and is built onto the figure above it when its object is first active.
/// </summary>
public sealed class FigureGarment : Behaviour
{
    private readonly List<MeshRenderer> _pieces = new();

    /// <summary>The cut of an authored item; <see cref="GarmentStyle.None"/> for items built in code.</summary>
    public GarmentStyle Style { get; set; }

    /// <summary>The item's own material (its colour and pattern); wardrobes may change its texture.</summary>
    public Material? Material { get; set; }

    /// <summary>The renderers of the item's solids, each under its bone.</summary>
    public IReadOnlyList<MeshRenderer> Pieces => _pieces;

    internal void Add(MeshRenderer piece)
    {
        piece.Enabled = IsActiveAndEnabled;
        _pieces.Add(piece);
    }

    protected internal override void OnCreate()
    {
        if (Style == GarmentStyle.None || _pieces.Count > 0) return;
        var figure = SceneObject.GetComponentInParent<CharacterFigure>();
        if (figure is null)
        {
            World.Log.Error($"Garment '{SceneObject.Path}' is not on a character: it has nothing to hang on");
            return;
        }
        var rig = figure.Build();
        var colour = Material?.Color ?? Color.White;
        if (figure.Model is { } model)
        {
            ModelFigure.Dress(this, rig, model, Style, Material ?? World.GetSystem<FigureParts>().MaterialOf(colour));
            return;
        }
        FigureBuilder.Dress(this, FigureBuilder.GarmentShapes(rig, FigureProportions.Of(figure.Proportions), Style, colour), Material);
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
