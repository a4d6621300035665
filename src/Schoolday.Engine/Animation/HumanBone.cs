namespace Schoolday.Engine.Animation;

/// <summary>
/// The bones of the humanoid rig. Each bone is a scene object of the same name under the figure;
/// clips address bones by these names.
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>Bone name lookups and the left–right mirror used by symmetric key poses.</summary>
public static class HumanBones
{
    /// <summary>Number of bones of the rig.</summary>
    public const int Count = (int)HumanBone.RightFoot + 1;

    private static readonly string[] Names = Enum.GetNames<HumanBone>();

    /// <summary>The scene object name of a bone.</summary>
    public static string NameOf(HumanBone bone) => Names[(int)bone];

    /// <summary>The bone called <paramref name="name"/> (exact, case-sensitive).</summary>
    public static bool TryParse(string name, out HumanBone bone)
    {
        int index = Array.IndexOf(Names, name);
        bone = (HumanBone)Math.Max(index, 0);
        return index >= 0;
    }

    /// <summary>The same bone on the other side of the body (a centre bone is its own mirror).</summary>
    public static HumanBone Mirror(HumanBone bone) => bone switch
    {
        >= HumanBone.LeftUpperArm and <= HumanBone.LeftHand => bone + 3,
        >= HumanBone.RightUpperArm and <= HumanBone.RightHand => bone - 3,
        >= HumanBone.LeftUpperLeg and <= HumanBone.LeftFoot => bone + 3,
        >= HumanBone.RightUpperLeg and <= HumanBone.RightFoot => bone - 3,
        _ => bone,
    };
}
