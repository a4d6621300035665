using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Interaction;
using Schoolday.Game.Players;

namespace Schoolday.Game.Shop;

/// <summary>
/// While wardrobe selection is on, a tap on a wardrobe object (on the <see cref="WardrobeMask"/>
/// layers, seen through the gameplay camera) puts that wardrobe's outfit on.
/// </summary>
public sealed class WardrobeManager : Manager<WardrobeManager>
{
    /// <summary>Layers on which wardrobe objects are found.</summary>
    public int WardrobeMask = Layers.DefaultRaycastLayers;

    public Camera? camera;
    public TapManager? TapManager;

    /// <summary>Wardrobe selection on.</summary>
    public bool wardrobe;

    private readonly Action<Vector3> _select;

    public WardrobeManager() => _select = Select;

    /// <summary>Level start-up: takes the gameplay camera and the tap manager.</summary>
    public void Init()
    {
        camera = CameraManager.HasLiveInstance ? CameraManager.Instance.GamePlayCamera : null;
        TapManager = TapManager.HasLiveInstance ? TapManager.Instance : null;
    }

    public void WardrobeSelect(bool status) => wardrobe = status;

    protected override void OnFrame()
    {
        if (wardrobe) TapManager?.Tap(_select);
    }

    private void Select(Vector3 tap)
    {
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(new Vector2(tap.X, tap.Y));
        if (!World.GetSystem<PhysicsSystem>().Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, WardrobeMask)) return;
        hit.Collider.GetComponent<Wardrobe>()?.ChangeCloths();
    }
}
