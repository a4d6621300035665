using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Schoolday.Engine.Physics;

/// <summary>
/// One ray against the broadphase tree of the simulation: the tree is walked nearest box first and
/// every collider the filter accepts is tested with the closed-form test of its shape. It only
/// reads the tree and the shapes, so many rays may run at once on several threads while nothing
/// moves or changes.
/// </summary>
internal readonly struct RayTracer
{
    private readonly Vector3 _origin;
    private readonly Vector3 _direction;
    private readonly Vector128<float> _origin4;
    private readonly Vector128<float> _inverse4;
    private readonly float _reach;
    private readonly int _layerMask;
    private readonly QueryTriggers _triggers;
    private readonly Predicate<Collider>? _filter;

    /// <param name="direction">A unit direction.</param>
    public RayTracer(Vector3 origin, Vector3 direction, float reach, int layerMask, QueryTriggers triggers, Predicate<Collider>? filter)
    {
        _origin = origin;
        _direction = direction;
        _reach = reach;
        _layerMask = layerMask;
        _triggers = triggers;
        _filter = filter;
        _origin4 = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        // A zero component gets a huge finite inverse, so that slab tests never meet 0 × ∞.
        _inverse4 = Vector128.Create(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z), 0f);
    }

    private static float Inverse(float d) => MathF.Abs(d) < 1e-30f ? (d < 0f ? -1e30f : 1e30f) : 1f / d;

    /// <summary>The nearest accepted hit.</summary>
    public bool Nearest(DynamicTree tree, out RaycastHit hit)
    {
        hit = default;
        float best = _reach;
        bool found = false;
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        int depth = nodes[root].Height + 2;
        Span<int> stack = depth <= 256 ? stackalloc int[depth] : new int[depth];
        Span<float> entry = depth <= 256 ? stackalloc float[depth] : new float[depth];
        int top = 0;
        float rootEnter = Enter(nodes, root, best);
        if (rootEnter == float.PositiveInfinity) return false;
        stack[0] = root;
        entry[0] = rootEnter;
        top = 1;
        while (top > 0)
        {
            top--;
            if (!(entry[top] < best)) continue;
            ref readonly var node = ref nodes[stack[top]];
            if (node.IsLeaf)
            {
                if (Test(node.Proxy, best, out float t, out var normal, out var collider))
                {
                    best = t;
                    found = true;
                    hit = new RaycastHit(_origin + _direction * t, normal, t, collider);
                }
                continue;
            }
            float left = Enter(nodes, node.Left, best);
            float right = Enter(nodes, node.Right, best);
            // Push the farther child first, so that the nearer one is opened next.
            if (left > right)
            {
                (left, right) = (right, left);
                Push(stack, entry, ref top, node.Left, right);
                Push(stack, entry, ref top, node.Right, left);
            }
            else
            {
                Push(stack, entry, ref top, node.Right, right);
                Push(stack, entry, ref top, node.Left, left);
            }
        }
        return found;
    }

    /// <summary>Every accepted hit, in the order the walk meets them.</summary>
    public void All(DynamicTree tree, ref HitList hits)
    {
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root == DynamicTree.NullNode || Enter(nodes, root, _reach) == float.PositiveInfinity) return;
        int depth = nodes[root].Height + 2;
        Span<int> stack = depth <= 256 ? stackalloc int[depth] : new int[depth];
        stack[0] = root;
        int top = 1;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                if (Test(node.Proxy, _reach, out float t, out var normal, out var collider))
                    hits.Add(new RaycastHit(_origin + _direction * t, normal, t, collider));
                continue;
            }
            if (Enter(nodes, node.Right, _reach) != float.PositiveInfinity) stack[top++] = node.Right;
            if (Enter(nodes, node.Left, _reach) != float.PositiveInfinity) stack[top++] = node.Left;
        }
    }

    private static void Push(Span<int> stack, Span<float> entry, ref int top, int node, float enter)
    {
        if (enter == float.PositiveInfinity) return;
        stack[top] = node;
        entry[top] = enter;
        top++;
    }

    // Distance at which the ray enters a node's box, or infinity when it misses it within reach.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Enter(ReadOnlySpan<DynamicTree.Node> nodes, int index, float reach)
    {
        // A tree box is two 16-byte rows (minimum, maximum, each with a spare fourth lane).
        ref var min = ref Unsafe.As<TreeBox, Vector128<float>>(ref Unsafe.AsRef(in nodes[index].ExpandedBox));
        Vector128<float> t1 = (min - _origin4) * _inverse4;
        Vector128<float> t2 = (Unsafe.Add(ref min, 1) - _origin4) * _inverse4;
        // Nothing here is NaN (the inverse is finite), so the plain processor min and max serve.
        Vector128<float> near = Vector128.MinNative(t1, t2);
        Vector128<float> far = Vector128.MaxNative(t1, t2);
        float enter = float.MaxNative(float.MaxNative(near.GetElement(0), near.GetElement(1)), float.MaxNative(near.GetElement(2), 0f));
        float exit = float.MinNative(float.MinNative(far.GetElement(0), far.GetElement(1)), float.MinNative(far.GetElement(2), reach));
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    private bool Test(IDynamicTreeProxy? proxy, float reach, out float distance, out Vector3 normal, out Collider collider)
    {
        distance = 0f;
        normal = default;
        collider = null!;
        if (proxy is not IColliderShape owned || !owned.Owner.Matches(_layerMask, _triggers, _filter)) return false;
        collider = owned.Owner;
        var shape = (RigidBodyShape)proxy;
        if (shape is ColliderTriangleShape triangle)
        {
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return ExactRays.Triangle(_origin, _direction, a, b, c, reach, out distance, out normal);
        }
        var body = shape.RigidBody;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        if (shape is ColliderTransformedShape placed)
        {
            position += Vector3.Transform(placed.LocalTranslation, rotation);
            rotation *= placed.LocalRotation;
            shape = placed.OriginalShape;
        }
        Quaternion inverse = Quaternion.Conjugate(rotation);
        Vector3 origin = Vector3.Transform(_origin - position, inverse);
        Vector3 direction = Vector3.Transform(_direction, inverse);
        bool hit;
        Vector3 local;
        switch (shape)
        {
            case ColliderBoxShape box:
                hit = ExactRays.Box(origin, direction, (Vector3)box.Size * 0.5f, reach, out distance, out local);
                break;
            case ColliderSphereShape sphere:
                hit = ExactRays.Sphere(origin, direction, sphere.Radius, reach, out distance, out local);
                break;
            case ColliderCapsuleShape capsule:
                hit = ExactRays.Capsule(origin, direction, capsule.Radius, capsule.Length * 0.5f, reach, out distance, out local);
                break;
            default:
                throw new InvalidOperationException($"No ray test for {shape.GetType().Name}");
        }
        if (hit) normal = Vector3.Transform(local, rotation);
        return hit;
    }
}
