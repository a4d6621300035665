using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Packages.IK;

/// <summary>
/// Ready characters: a figure with its animator, and for the player the IK parts cutscenes and
/// hand poses use. The game adds its own components (motor, AI) on top.
/// </summary>
public static class CharacterFigures
{
    public const string PlayerTag = "Player";

    /// <summary>
    /// The player character: tagged "Player", a child's figure animated by the locomotion
    /// controller with root motion, a biped IK solver for hand poses and a foot grounder.
    /// </summary>
    public static SceneObject CreatePlayer(World world, AnimatorController controller, FigureLook? look = null, Transform? parent = null)
    {
        var player = CreateCharacter(world, "Player", FigureKind.Child, controller, look ?? new FigureLook { LongHair = true, Top = Color.FromBytes(200, 70, 90) }, parent);
        player.Tag = PlayerTag;
        player.AddComponent<FullBodyBipedIK>();
        player.AddComponent<FootGrounder>();
        return player;
    }

    /// <summary>A scripted or AI character of the given build, animated by the NPC controller.</summary>
    public static SceneObject CreateNpc(World world, string name, FigureKind kind, AnimatorController controller, FigureLook? look = null, Transform? parent = null)
    {
        look ??= kind == FigureKind.Baby ? new FigureLook { WearsShoes = false, Top = Color.FromBytes(250, 230, 120), Trousers = Color.FromBytes(250, 230, 120) } : new FigureLook();
        var npc = CreateCharacter(world, name, kind, controller, look, parent);
        npc.AddComponent<FullBodyBipedIK>();
        return npc;
    }

    private static SceneObject CreateCharacter(World world, string name, FigureKind kind, AnimatorController controller, FigureLook look, Transform? parent)
    {
        world.BeginBuild();
        try
        {
            var root = world.CreateObject(name, parent);
            var figure = root.AddComponent<CharacterFigure>();
            figure.Proportions = kind;
            figure.SetLook(look);
            figure.Build();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            return root;
        }
        finally
        {
            world.EndBuild();
        }
    }
}
