/*
 * Enabling the character resets its run-time state, registers it, and looks up its animator, the
 * player and its colliders before any routine starts. The spawn routine then readies the
 * navigation agent, starts the footsteps and makes one choice: hunt, else patrol, else watch. Each
 * branch fills the shared fields, such as the target, speed and start position, that describe the
 * behaviour it starts. A missing player, agent, navigation mesh or first waypoint is logged and
 * ends start-up there, so the character stays in the scene without a behaviour.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Packages.AiKit;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Players;

namespace Schoolday.Game.Npcs;

/// <summary>
/// A non-player character that stands watch, patrols a route, follows the player, or chases and
/// catches it. Everything runs in routines started when the character is enabled: the spawn
/// routine picks the first behaviour, the watch, patrol and attack routines hand over to each
/// other and decide every 0.3 seconds, and footsteps, model yaw and turns run beside them.
/// This file holds the fields, start-up and the spawn routine; perception, locomotion, the
/// attack and the hook commands live in the other parts of the class.
/// </summary>
public sealed partial class AI : Behaviour, IRegisteredNpc, IDebugDrawer
{
    /// <summary>The sight ray's layers: default, walls, ground, the player and vehicles.</summary>
    public static readonly int SightLayers = Layers.Mask(0, 10, 11, 13, 20);

    private static readonly int AnimStateParameter = AnimatorController.StringToHash("AnimState");

    // Designer-set.
    public bool spawned;
    public NPCRegistry? NPCRegistryComponent;
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1f;
    public SceneObject? Failed;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float idleYaw;
    public float movingYaw;
    public AudioClip[] ChasingSounds = [];
    public AudioSource? ChaseAudioSource;
    public int factionNum = 1;
    public bool playerAttacked;
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool orderedMove;
    public float pickNextDestDist = 2.5f;
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1;
    public AudioClip? stayFx2;
    public AudioClip? followFx1;
    public AudioClip? followFx2;
    public AudioClip? jokeFx;
    public AudioClip? jokeFx2;
    public int jokeActivate = 33;
    public AudioClip[] tauntSnds = [];
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = [];
    public float alertVol = 0.7f;
    public AudioClip[] footSteps = [];
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float attackRangeAmt = 30f;
    public float shootAngle = 3f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;
    public Transform? target;
    public float attackTime = -16f;
    public bool cancelRotate;

    // Perception.
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public GroundMechanics? Player;
    public AI? TargetAIComponent;
    public bool targetVisible;
    public float targetEyeHeight;
    public Vector3 lastVisibleTargetPosition;
    public Vector3 targetPos;
    public float targetDistance;
    public Vector3 targetDirection;
    public RaycastHit[] hits = new RaycastHit[16];
    public bool pursueTarget;
    public bool heardPlayer;
    public bool heardTarget;
    public float timeout;
    public float attackedTime = -16f;
    public float spawnTime;
    public int searchMask = SightLayers;

    // Movement, voice and the rest of the run-time state.
    public Transform myTransform = null!;
    public NavAgent? agent;
    public Collider[] colliders = [];
    public bool collisionState;
    public Animator? AnimatorComponent;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float yawAmt;
    public Transform? curWayPoint;
    public bool countBackwards;
    /// <summary>
    /// Where the character belongs: its position at each enabling, replaced by the first waypoint
    /// when it patrols.
    /// </summary>
    public Vector3 startPosition;
    public float stepInterval = -1f;
    public bool turning;
    public bool animInit;
    public bool animInitialized;
    public AudioSource? footstepsFx;
    public AudioSource? vocalFx;
    public float lastTauntTime;
    public bool alertTaunt;
    public float commandedTime;
    public float talkedTime;
    public int jokeCount;
    public float jokePlaying;

    private Vector3 _up = Vector3.UnitY;
    private int _hitCount;
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>Scaled game time now, in seconds.</summary>
    private float Now => (float)World.Time.Time;

    /// <summary>The NPC's eye: its position raised by <see cref="eyeHeight"/>.</summary>
    public Vector3 Eye => myTransform.Position + _up * eyeHeight;

    Transform IRegisteredNpc.Transform => Transform;
    /// <summary>
    /// Read from the field at each call, so a hunter that SpawnNPC moves to faction 2 reports the
    /// new number without registering again.
    /// </summary>
    int IRegisteredNpc.Faction => factionNum;
    float IRegisteredNpc.EyeHeight => eyeHeight;

    /// <summary>
    /// Sets the target, its eye height and the aim point together, so that they describe the same
    /// target. It only stores them and starts no routine.
    /// </summary>
    void IRegisteredNpc.TakeTarget(Transform other, IRegisteredNpc? otherNpc, float otherEyeHeight, Vector3 aimPoint)
    {
        target = other;
        // Null when the target is no AI, which also clears the component of the previous target.
        TargetAIComponent = otherNpc as AI;
        targetEyeHeight = otherEyeHeight;
        lastVisibleTargetPosition = aimPoint;
    }

    protected override void OnEnable()
    {
        myTransform = Transform;
        _up = Vector3.UnitY;
        startPosition = myTransform.Position;
        timeout = 0f;
        attackedTime = -16f;
        // A clip of 3 seconds gives -6; without a clip the field keeps its value.
        if (jokeFx is not null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;
        // Created once and reused at later enablings, so the volume passed here counts only the
        // first time.
        footstepsFx ??= AddVoiceSource(footStepVol);
        vocalFx ??= AddVoiceSource(vocalVol);
        searchMask = SightLayers;
        // Without a separate model the character's own transform stands in; SpawnNPC compares the
        // two to decide whether the model's yaw needs a routine.
        objectWithAnims ??= myTransform;
        AnimatorComponent = objectWithAnims.SceneObject.GetComponent<Animator>();
        // Registering and debug drawing come before the search for the player, so a character left
        // inert by a missing player has them too; OnDisable undoes both.
        NPCRegistryComponent?.Register(this);
        World.GetSystem<DebugLines>().Add(this);

        playerObj = World.FindWithTag("Player");
        if (playerObj is null)
        {
            World.Log.Error($"AI on '{SceneObject.Path}' found no object tagged \"Player\": the NPC stays inert");
            return;
        }
        playerTransform = playerObj.Transform;
        Player = playerObj.GetComponent<GroundMechanics>();

        _colliderScratch.Clear();
        SceneObject.GetComponentsInChildren(_colliderScratch, includeInactive: true);
        // A fresh array, so clearing the scratch list at the next enabling does not empty it. It
        // includes colliders on inactive children, but none added later.
        colliders = _colliderScratch.ToArray();
        // Copied before the spawn routine can raise attackRange to 2048 for a hunt, so the range
        // in force at enabling is kept here.
        attackRangeAmt = attackRange;
        AnimatorComponent?.SetInteger(AnimStateParameter, 0);
        if (!spawned)
        {
            // Stopping first keeps a second enabling from leaving two spawn routines at work on
            // the same agent and fields.
            StopAllRoutines();
            StartRoutine(SpawnNPC());
        }
    }

    protected override void OnDisable()
    {
        NPCRegistryComponent?.Unregister(this);
        World.FindSystem<DebugLines>()?.Remove(this);
        // Cleared so that a turn cut short does not still count as under way at the next enabling.
        turning = false;
    }

    protected override void OnFirstFrame()
    {
        playerObj = World.FindWithTag("Player");
        agent = GetComponent<NavAgent>();
        // With a chance of 0.25, a draw of 0.2 keeps the character and one of 0.4 destroys it.
        if (World.Random.Value > randomSpawnChance) SceneObject.Destroy();
    }

    // The footstep and voice sources: placed in the world, heard up to 10 units away.
    private AudioSource AddVoiceSource(float volume)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Pitch = 1f;
        source.MaxDistance = 10f;
        source.Volume = volume;
        return source;
    }

    /// <summary>Picks and starts the first behaviour: hunting the player, a patrol, or a watch at home.</summary>
    public IEnumerator<Wait> SpawnNPC()
    {
        yield return Wait.ForSeconds(0.1f);
        // Looked up here as well, so the routine does not depend on OnFirstFrame having run during
        // the wait.
        agent = GetComponent<NavAgent>();
        if (agent is null)
        {
            World.Log.Error($"AI on '{SceneObject.Path}' has no NavAgent: the NPC stays inert");
            yield break;
        }
        agent.Enabled = false;
        agent.Enabled = true;
        agent.Speed = runSpeed;
        agent.Acceleration = 60f;
        // An agent not yet on the mesh gets one more frame before start-up is given up.
        if (!agent.IsOnNavMesh)
        {
            yield return Wait.NextFrame;
            if (!agent.IsOnNavMesh)
            {
                World.Log.Error("<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.");
                yield break;
            }
        }
        spawnTime = Now;
        StartRoutine(PlayFootSteps());
        if (objectWithAnims != myTransform) StartRoutine(UpdateModelYaw());

        // Hunting is tested first, so it wins over both standWatch and a waypoint group.
        if (huntPlayer)
        {
            factionNum = 2;
            target = playerTransform;
            // A quarter of the capsule's height: 0.5 for a capsule 2 high, and 0 when the player
            // has no mechanics or capsule.
            targetEyeHeight = PlayerCapsuleHeight * 0.25f;
            if (target is not null) lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            attackRange = 2048f;
            StartRoutine(AttackTarget());
            speedAmt = runSpeed;
            if (playerTransform is not null) TravelToPoint(playerTransform.Position);
            yield break;
        }

        // standWatch overrules an assigned route; without a route the character falls through to
        // the watch.
        if (!standWatch && waypointGroup is not null)
        {
            // A bad number ends the routine without falling back to the watch, though the
            // footsteps already run.
            if (!TryWaypoint(waypointGroup, firstWaypoint, out var first)) yield break;
            curWayPoint = first;
            speedAmt = runSpeed;
            // From here on the route's first point is the start position, not the place where the
            // character was enabled.
            startPosition = first.Position;
            TravelToPoint(startPosition);
            StartRoutine(Patrol());
            yield break;
        }

        TravelToPoint(startPosition);
        StartRoutine(StandWatch());
    }

    // The one-based waypoint of a group; a number outside the route is logged as an index error.
    private bool TryWaypoint(WaypointGroup group, int number, out Transform point)
    {
        var points = group.wayPoints;
        // Four waypoints accept 1 to 4 and read indices 0 to 3; an empty group rejects every
        // number.
        if (number < 1 || number > points.Count)
        {
            World.Log.Error($"AI on '{SceneObject.Path}': waypoint {number} is outside '{group.SceneObject.Path}', which has {points.Count}");
            // Callers must check the result before using the point, as its type hides this null.
            point = null!;
            return false;
        }
        point = points[number - 1];
        return true;
    }

    private float PlayerCapsuleHeight => Player?.m_Capsule?.Height ?? 0f;
}
