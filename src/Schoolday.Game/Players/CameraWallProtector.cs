using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Players;

/// <summary>
/// Keeps the rig's camera in front of walls and furniture: probes backwards from the pivot along
/// the camera's line, pulls the camera in to just in front of the nearest obstacle and eases it
/// back out to its authored distance when the way is clear. The rig calls
/// <see cref="CameraProtect"/> at the end of each follow step.
/// </summary>
public sealed class CameraWallProtector : Behaviour
{
    /// <summary>Orders hits by distance, nearest first.</summary>
    public sealed class RayHitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    public float clipMoveTime = 0.05f;
    public float returnTime = 0.4f;
    public float sphereCastRadius = 0.1f;
    public bool visualiseInEditor;
    public float closestDistance = 0.5f;

    /// <summary>
    /// Colliders on rigid bodies count as obstacles only when their layer number equals this
    /// value read as one whole number (not as a bit mask).
    /// </summary>
    public int DontClipLayers;

    // The private state of the wall protection keeps the names its scene vocabulary uses.
    private Transform m_Cam = null!;
    private Transform m_Pivot = null!;
    private float m_OriginalDist;
    private float m_CurrentDist;
    private float m_MoveVelocity;
    private Vector3 m_RayOrigin;
    private Vector3 m_RayDirection;
    private RaycastHit[] m_Hits = new RaycastHit[16];
    private int m_HitCount;
    private RayHitComparer m_RayHitComparer = null!;
    private bool _placed;

    /// <summary>Whether the last step found an obstacle.</summary>
    public bool protecting { get; private set; }

    /// <summary>
    /// How far a jump has lifted the rig above where its character stood (0 on the ground). While
    /// it is above 0 the probe is cast a second time from that much lower, and the nearer obstacle
    /// of the two counts.
    /// </summary>
    public float AirborneRise { get; set; }

    /// <summary>The camera's distance from the pivot as the rig was authored (where it eases back to).</summary>
    public float AuthoredDistance
    {
        get
        {
            SetUp();
            return m_OriginalDist;
        }
    }

    /// <summary>The rig's camera.</summary>
    public Transform Camera
    {
        get
        {
            SetUp();
            return m_Cam;
        }
    }

    /// <summary>
    /// While true the steps keep measuring but leave the camera where the framing put it (placing it
    /// at once still puts it on the rig's line), so that
    /// what runs before the framing in a frame (a ceiling that steps out of the way of a high
    /// camera) sees the camera where it is drawn, not back on the rig's line.
    /// </summary>
    public bool PlacedByFraming { get; set; }

    /// <summary>The camera's current distance from the pivot.</summary>
    public float CurrentDistance => m_CurrentDist;

    protected override void OnFirstFrame() => SetUp();

    /// <summary>One protection step.</summary>
    public void CameraProtect()
    {
        if (m_RayHitComparer is null) return;
        // The first step places the camera at once: the level's first frames must not show the
        // authored distance through a wall while the camera eases in.
        if (!_placed)
        {
            CameraProtectAtOnce();
            return;
        }
        float targetDist = ClearDistance();
        float smoothTime = m_CurrentDist > targetDist ? clipMoveTime : returnTime;
        m_CurrentDist = SmoothDamp(m_CurrentDist, targetDist, ref m_MoveVelocity, smoothTime, World.Time.DeltaTime);
        if (!PlacedByFraming) Place();
    }

    /// <summary>
    /// Puts the camera where the way from the pivot is clear now, without easing: for a rig that
    /// was just placed somewhere new, whose first frame must not show the inside of a wall.
    /// </summary>
    public void CameraProtectAtOnce()
    {
        SetUp();
        m_CurrentDist = ClearDistance();
        m_MoveVelocity = 0f;
        Place();
        _placed = true;
    }

    // Finds the camera on first use; the rig may be placed before its first frame has run.
    private void SetUp()
    {
        if (m_RayHitComparer is not null) return;
        var camera = GetComponentInChildren<Camera>(includeInactive: true)
            ?? throw new InvalidOperationException($"CameraWallProtector on '{SceneObject.Path}' has no camera below it");
        m_Cam = camera.Transform;
        m_Pivot = m_Cam.Parent ?? Transform;
        m_OriginalDist = m_CurrentDist = m_Cam.LocalPosition.Length();
        m_RayHitComparer = new RayHitComparer();
    }

    // Probes backwards from the pivot (and from below it during a jump); returns how far the
    // camera may be from the pivot.
    private float ClearDistance()
    {
        var physics = World.GetSystem<PhysicsSystem>();
        bool found = false;
        float targetDist = Probe(physics, Vector3.Zero, m_OriginalDist, onlyNearer: false, ref found);
        if (AirborneRise > 0f) targetDist = Probe(physics, new Vector3(0f, -AirborneRise, 0f), targetDist, onlyNearer: true, ref found);
        protecting = found;
        return targetDist;
    }

    // One probe along the camera's line, shifted by drop; returns the nearest obstacle's distance
    // along the pivot's back axis, or goal when there is none (or, onlyNearer, none nearer).
    private float Probe(PhysicsSystem physics, Vector3 drop, float goal, bool onlyNearer, ref bool found)
    {
        Vector3 pivotForward = m_Pivot.Forward;
        m_RayOrigin = m_Pivot.Position + drop + pivotForward * sphereCastRadius;
        m_RayDirection = -pivotForward;

        bool blockedStart = false;
        foreach (var collider in physics.OverlapSphere(m_RayOrigin, sphereCastRadius))
        {
            if (IsObstacle(collider)) { blockedStart = true; break; }
        }

        ReadOnlySpan<RaycastHit> hits;
        if (blockedStart)
        {
            m_RayOrigin += pivotForward * sphereCastRadius;
            hits = physics.RaycastAll(m_RayOrigin, m_RayDirection, m_OriginalDist - sphereCastRadius);
        }
        else
        {
            hits = physics.SphereCastAll(m_RayOrigin, sphereCastRadius, m_RayDirection, m_OriginalDist + sphereCastRadius);
        }
        KeepSorted(hits);

        float nearest = float.PositiveInfinity;
        for (int i = 0; i < m_HitCount; i++)
        {
            ref readonly var hit = ref m_Hits[i];
            if (hit.Distance < nearest && IsObstacle(hit.Collider))
            {
                nearest = hit.Distance;
                float distance = -m_Pivot.InverseTransformPoint(hit.Point - drop).Z;
                if (!onlyNearer || distance < goal)
                {
                    goal = distance;
                    found = true;
                }
            }
        }
        return goal;
    }

    private void Place()
    {
        m_CurrentDist = Math.Clamp(m_CurrentDist, closestDistance, m_OriginalDist);
        m_Cam.LocalPosition = new Vector3(0f, 0f, -m_CurrentDist);
    }

    private bool IsObstacle(Collider collider) =>
        !collider.IsTrigger && (collider.AttachedRigidBody is null || collider.Layer == DontClipLayers);

    private void KeepSorted(ReadOnlySpan<RaycastHit> hits)
    {
        if (hits.Length > m_Hits.Length) m_Hits = new RaycastHit[Math.Max(hits.Length, m_Hits.Length * 2)];
        hits.CopyTo(m_Hits);
        m_HitCount = hits.Length;
        // An insertion sort: a probe meets a handful of colliders, and the library's sort wraps
        // the comparer in a new delegate on every call.
        for (int i = 1; i < m_HitCount; i++)
        {
            var hit = m_Hits[i];
            int j = i - 1;
            for (; j >= 0 && m_RayHitComparer.Compare(m_Hits[j], hit) > 0; j--) m_Hits[j + 1] = m_Hits[j];
            m_Hits[j + 1] = hit;
        }
    }

    // Critically damped spring towards the goal (no overshoot); the velocity carries between steps.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float k = omega * deltaTime;
        float decay = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Do not pass the goal.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
