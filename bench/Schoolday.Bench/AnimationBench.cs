using System.Numerics;
using BenchmarkDotNet.Attributes;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Bench;

/// <summary>
/// 100 animated characters with the shipped player controller: a third walking or running
/// through blend trees, a third cross-fading between action loops, a third idle. With IK every
/// character also grounds its feet on a stepped floor and a third hold a target with one hand.
/// Reports animation time and bytes per frame, and how many renderers draw each figure.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private const int Characters = 100;
    private World _world = null!;
    private Animator[] _animators = null!;
    private int _frame;

    [Params(false, true)]
    public bool WithIK { get; set; }

    private sealed class SteppedFloor : IGroundHeightProvider
    {
        public bool TryFindGround(Vector3 from, float maxDistance, out float height, out Vector3 normal)
        {
            height = MathF.Floor(from.X * 2f) % 2f == 0f ? 0.08f : 0f;
            normal = Vector3.UnitY;
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1 });
        _world.Log.Console = false;
        var controller = AnimatorController.FromFile(ContentFile("player.controller.yaml"));
        var floor = new SteppedFloor();
        _animators = new Animator[Characters];
        for (int i = 0; i < Characters; i++)
        {
            var character = CharacterFigures.CreatePlayer(_world, controller);
            character.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            var animator = character.GetComponent<Animator>()!;
            animator.ApplyRootMotion = false;
            switch (i % 3)
            {
                case 0:
                    animator.SetFloat("Forward", i % 2 == 0 ? 0.5f : 1f);
                    animator.SetFloat("Turn", (i % 5 - 2) * 0.3f);
                    break;
                case 1:
                    animator.SetBool("Action", true);
                    animator.SetInteger("ActionType", i % 40);
                    break;
            }
            var grounder = character.GetComponent<FootGrounder>()!;
            var ik = character.GetComponent<FullBodyBipedIK>()!;
            grounder.Ground = floor;
            grounder.Enabled = WithIK;
            ik.Enabled = WithIK;
            if (i % 3 == 2)
            {
                var target = _world.CreateObject("Target", character.Transform).Transform;
                target.LocalPosition = new Vector3(0.2f, 0.9f, 0.25f);
                ik.RightHand.Target = target;
                ik.RightHand.PositionWeight = 1f;
                ik.RightHand.RotationWeight = 1f;
            }
            _animators[i] = animator;
        }
        var renderers = new List<MeshRenderer>();
        _animators[0].SceneObject.GetComponentsInChildren(renderers);
        Console.WriteLine($"// {renderers.Count} mesh renderers per character, {_world.GetSystem<RenderSystem>().MeshRenderers.Count} in all");
        // Settle into the loops so that the measured frames are steady state.
        for (int f = 0; f < 120; f++) _world.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame: every character's state machine, pose and root motion (and IK).</summary>
    [Benchmark]
    public void AnimateFrame()
    {
        // Every second a third of the actors switch loops, so cross-fades stay in the measurement.
        if (++_frame % 60 == 0)
        {
            for (int i = 1; i < Characters; i += 3) _animators[i].SetInteger("ActionType", (i + _frame / 60) % 40);
        }
        _world.RunFrame(1f / 60f);
    }

    internal static string ContentFile(string name) => Path.Combine(RepositoryContent.Root, "animation", name);
}
