using Schoolday.Engine.Core;

namespace Schoolday.Engine.Animation;

/// <summary>
/// Builds a jointed figure on its object when the object is first created, so that scene and
/// prefab files can describe characters by build and colours. The rig is handed to the
/// animator and IK solvers of the same object; list this component before them so that they
/// find the rig when they are enabled.
/// </summary>
public sealed class CharacterFigure : Behaviour
{
    private static readonly FigureLook Defaults = new();

    /// <summary>The figure's build: grown-up, child or baby.</summary>
    public FigureKind Proportions { get; set; } = FigureKind.Adult;

    public Color Skin { get; set; } = Defaults.Skin;
    public Color Hair { get; set; } = Defaults.Hair;
    public Color Top { get; set; } = Defaults.Top;
    public Color Trousers { get; set; } = Defaults.Trousers;
    public Color Shoes { get; set; } = Defaults.Shoes;

    /// <summary>Hair down to the shoulders instead of a short cut.</summary>
    public bool LongHair { get; set; }

    /// <summary>False leaves the figure barefoot (babies).</summary>
    public bool WearsShoes { get; set; } = true;

    /// <summary>The cut of the first hair, top and bottom (None: by <see cref="LongHair"/>, a T-shirt, long trousers).</summary>
    public GarmentStyle HairStyle { get; set; }
    public GarmentStyle TopStyle { get; set; }
    public GarmentStyle TrousersStyle { get; set; }

    /// <summary>The glTF model ("models/child.glb") whose body, face and clothes the figure wears; null: primitive solids.</summary>
    public Rendering.Model? Model { get; set; }

    /// <summary>The built figure; null until the object was created.</summary>
    public HumanoidRig? Rig { get; private set; }

    /// <summary>The colours and hair the fields describe.</summary>
    public FigureLook Look => new() { Skin = Skin, Hair = Hair, Top = Top, Trousers = Trousers, Shoes = Shoes, LongHair = LongHair, WearsShoes = WearsShoes, Model = Model, HairStyle = HairStyle, TopStyle = TopStyle, TrousersStyle = TrousersStyle };

    /// <summary>Sets every look field at once (before the figure is built).</summary>
    public void SetLook(FigureLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        (Skin, Hair, Top, Trousers, Shoes, LongHair, WearsShoes, Model) = (look.Skin, look.Hair, look.Top, look.Trousers, look.Shoes, look.LongHair, look.WearsShoes, look.Model);
        (HairStyle, TopStyle, TrousersStyle) = (look.HairStyle, look.TopStyle, look.TrousersStyle);
    }

    /// <summary>Builds the figure now if it is not built yet (objects made in code that need the rig at once).</summary>
    public HumanoidRig Build()
    {
        if (Rig is not null) return Rig;
        Rig = FigureBuilder.Build(SceneObject, FigureProportions.Of(Proportions), Look);
        // Components listed before this one were enabled without a rig to find.
        if (GetComponent<Animator>() is { Rig: null } animator) animator.Rig = Rig;
        foreach (var component in SceneObject.Components)
        {
            if (component is PoseSolver { Rig: null } solver) solver.Rig = Rig;
        }
        return Rig;
    }

    protected internal override void OnCreate() => Build();
}
