using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public class MeshRenderer : Behaviour
{
    private PrimitiveShape _primitive;

    /// <summary>The mesh to draw (a primitive, a file or one built in code).</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Draws a shared unit primitive (scene files set this instead of a mesh).</summary>
    public PrimitiveShape Primitive
    {
        get => _primitive;
        set
        {
            _primitive = value;
            Mesh = PrimitiveMeshes.Get(value);
        }
    }

    public Material? Material { get; set; }

    public ShadowCasting ShadowCasting { get; set; } = ShadowCasting.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// How far the surface is veiled, 0 (solid) to 1 (glass that keeps its outline): something that
    /// stands between the camera and what it films shows as a see-through veil, and still casts its
    /// shadow.
    /// </summary>
    public float Fade { get; set; }

    /// <summary>The vertices the window draws this frame.</summary>
    public virtual Mesh? DrawnMesh => Mesh;

    /// <summary>The transform the drawn mesh is placed by (a skinned part's is its model's root).</summary>
    public virtual Transform Placement => Transform;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
