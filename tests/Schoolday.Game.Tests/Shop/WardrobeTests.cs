/*
 * Checks that tapping a wardrobe in the 3D scene dresses the character by putting the wardrobe's
 * textures on shared materials. Taps are real clicks at screen positions, so they pass through
 * TapManager and reach WardrobeManager, which acts only while selection is on and only on its
 * layer. The materials belong to the test and are handed to several wardrobes, so each change
 * builds on what the tap before left.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Interaction;
using Schoolday.Game.Shop;
using Schoolday.Game.Tests.Interaction;

namespace Schoolday.Game.Tests.Shop;

public sealed class WardrobeTests : IDisposable
{
    private const int WardrobeLayer = 13;

    private readonly InteractionScene _scene = new();
    private readonly WardrobeManager _manager;
    private readonly Material _top = new(Color.White);
    private readonly Material _trousers = new(Color.White);
    private readonly Texture _stripes = Texture.FromPixels(1, 1, [0, 0, 255, 255]);
    private readonly Texture _dots = Texture.FromPixels(1, 1, [255, 0, 0, 255]);
    private readonly Texture _denim = Texture.FromPixels(1, 1, [0, 0, 90, 255]);

    public WardrobeTests()
    {
        var managers = _scene.World.FindByPath("Managers")!;
        managers.AddComponent<TapManager>().Init();
        _manager = managers.AddComponent<WardrobeManager>();
        // A mask has one bit per layer: 1 << 13 is 8192, which leaves out the wardrobe placed on
        // layer 0.
        _manager.WardrobeMask = 1 << WardrobeLayer;
        _manager.Init();
    }

    private Wardrobe Wardrobe(float x, int layer, Material[] materials, Texture[] textures)
    {
        var box = _scene.Scene.Box("Wardrobe", new Vector3(x, 1.5f, 2f), new Vector3(1f, 1f, 0.5f), layer: layer);
        var wardrobe = box.SceneObject.AddComponent<Wardrobe>();
        (wardrobe.CharacterMaterials, wardrobe.CharactersTextures) = (materials, textures);
        return wardrobe;
    }

    /// <summary>
    /// Projects the box's centre to window coordinates and clicks there, so the wardrobe must stand
    /// in the camera's view.
    /// </summary>
    private void Tap(Wardrobe wardrobe)
    {
        var at = _scene.Scene.Camera.WorldToScreenPoint(wardrobe.Transform.Position);
        _scene.Scene.ClickAt(new Vector2(at.X, at.Y));
    }

    [Fact]
    public void Taps_change_the_outfit_only_while_selection_is_on_and_the_last_wardrobe_tapped_decides()
    {
        var striped = Wardrobe(-1.2f, WardrobeLayer, [_top, _trousers], [_stripes, _denim]);
        var dotted = Wardrobe(0f, WardrobeLayer, [_top], [_dots]);
        var elsewhere = Wardrobe(1.2f, 0, [_top], [_dots]);

        Tap(striped);
        // A new material has no texture, so null proves that the tap before selection was ignored.
        Assert.Null(_top.MainTexture);

        _manager.WardrobeSelect(true);
        Tap(striped);
        // Textures go to materials by index: stripes to the top, denim to the trousers.
        Assert.Equal((_stripes, _denim), (_top.MainTexture, _trousers.MainTexture));
        Tap(elsewhere);
        Assert.Same(_stripes, _top.MainTexture);
        Tap(dotted);
        // The dotted wardrobe lists the top alone, so the trousers keep the denim from the earlier
        // tap.
        Assert.Equal((_dots, _denim), (_top.MainTexture, _trousers.MainTexture));

        _manager.WardrobeSelect(false);
        Tap(striped);
        Assert.Same(_dots, _top.MainTexture);
    }

    [Fact]
    public void Arrays_of_unequal_length_log_the_error_and_change_nothing()
    {
        // Three materials against two textures. The first two would pair up, so finding both still
        // bare shows that the lengths are compared before anything is assigned.
        var wardrobe = Wardrobe(0f, WardrobeLayer, [_top, _trousers, new Material()], [_stripes, _denim]);

        wardrobe.ChangeCloths();

        Assert.Contains(_scene.World.Log.Since(0), e => e.Level == LogLevel.Error && e.Message == "Materials and Textures Size are Not Same");
        Assert.Null(_top.MainTexture);
        Assert.Null(_trousers.MainTexture);
    }

    public void Dispose() => _scene.Dispose();
}
