namespace Schoolday.Engine.Animation;

/// <summary>Segment lengths of a jointed figure, in metres.</summary>
public sealed record FigureProportions
{
    public float AnkleHeight { get; init; }
    public float LowerLeg { get; init; }
    public float UpperLeg { get; init; }

    /// <summary>How far the hip joints sit below the hips bone.</summary>
    public float HipDrop { get; init; }

    /// <summary>Half the distance between the hip joints.</summary>
    public float HipHalfWidth { get; init; }
    public float Spine { get; init; }
    public float Chest { get; init; }

    /// <summary>Height of the shoulder joints above the chest bone.</summary>
    public float ShoulderRise { get; init; }
    public float ShoulderHalfWidth { get; init; }

    /// <summary>Height of the neck bone above the chest bone.</summary>
    public float Neck { get; init; }

    /// <summary>Height of the head bone above the neck bone.</summary>
    public float HeadRise { get; init; }
    public float HeadSize { get; init; }
    public float UpperArm { get; init; }
    public float LowerArm { get; init; }
    public float Hand { get; init; }
    public float FootLength { get; init; }

    /// <summary>Radius of an upper arm; the other limbs are sized from it.</summary>
    public float LimbRadius { get; init; }
    public float TorsoWidth { get; init; }
    public float TorsoDepth { get; init; }

    /// <summary>Height of the hip joints above the soles.</summary>
    public float LegLength => AnkleHeight + LowerLeg + UpperLeg;

    /// <summary>Height of the hips bone above the soles.</summary>
    public float HipsHeight => LegLength + HipDrop;

    /// <summary>Approximate standing height.</summary>
    public float Height => HipsHeight + Spine + Chest + Neck + HeadRise + HeadSize * 0.9f;

    public static readonly FigureProportions Adult = new()
    {
        AnkleHeight = 0.08f, LowerLeg = 0.43f, UpperLeg = 0.44f, HipDrop = 0.06f, HipHalfWidth = 0.09f,
        Spine = 0.12f, Chest = 0.16f, ShoulderRise = 0.19f, ShoulderHalfWidth = 0.19f, Neck = 0.21f,
        HeadRise = 0.07f, HeadSize = 0.22f, UpperArm = 0.28f, LowerArm = 0.25f, Hand = 0.09f,
        FootLength = 0.24f, LimbRadius = 0.05f, TorsoWidth = 0.34f, TorsoDepth = 0.2f,
    };

    public static readonly FigureProportions Child = new()
    {
        AnkleHeight = 0.06f, LowerLeg = 0.3f, UpperLeg = 0.31f, HipDrop = 0.045f, HipHalfWidth = 0.07f,
        Spine = 0.09f, Chest = 0.12f, ShoulderRise = 0.14f, ShoulderHalfWidth = 0.14f, Neck = 0.16f,
        HeadRise = 0.06f, HeadSize = 0.2f, UpperArm = 0.2f, LowerArm = 0.18f, Hand = 0.07f,
        FootLength = 0.17f, LimbRadius = 0.038f, TorsoWidth = 0.26f, TorsoDepth = 0.16f,
    };

    public static readonly FigureProportions Baby = new()
    {
        AnkleHeight = 0.035f, LowerLeg = 0.13f, UpperLeg = 0.14f, HipDrop = 0.03f, HipHalfWidth = 0.05f,
        Spine = 0.07f, Chest = 0.08f, ShoulderRise = 0.09f, ShoulderHalfWidth = 0.1f, Neck = 0.1f,
        HeadRise = 0.04f, HeadSize = 0.17f, UpperArm = 0.11f, LowerArm = 0.1f, Hand = 0.045f,
        FootLength = 0.09f, LimbRadius = 0.03f, TorsoWidth = 0.2f, TorsoDepth = 0.14f,
    };

    /// <summary>The proportions of a build of figure.</summary>
    public static FigureProportions Of(FigureKind kind) => kind switch
    {
        FigureKind.Adult => Adult,
        FigureKind.Child => Child,
        _ => Baby,
    };
}
