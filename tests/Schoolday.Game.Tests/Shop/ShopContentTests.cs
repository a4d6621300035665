/*
 * Loads the shipped GamePlay scene and checks how its shop and wardrobes are wired together: the
 * layers, the clothes worn at the start, and the lists behind the clothes button. Clicks go
 * through the HUD by path, and Shown then reads a list's active children in order. A frame or two
 * has to run after the load before anything is read.
 */
using Schoolday.Engine.UI;
using Schoolday.Game.Players;
using Schoolday.Game.Shop;

namespace Schoolday.Game.Tests.Shop;

/// <summary>The shop as the gameplay scene builds it over the player's wardrobe.</summary>
public sealed class ShopContentTests
{
    [Fact]
    public void Every_wardrobe_of_the_level_sits_on_a_layer_its_taps_are_cast_against()
    {
        using var game = new GameWorld().Load("GamePlay");
        game.Frames(1);
        var wardrobes = new List<Wardrobe>();
        game.World.FindComponents(wardrobes, includeInactive: true);

        // Assert.All passes on an empty list, so this keeps the check below from succeeding
        // without a wardrobe.
        Assert.NotEmpty(wardrobes);
        int mask = game.Get<WardrobeManager>("Managers").WardrobeMask;
        // A layer is a bit position: layer 3, for example, needs the bit 1 << 3 = 8 set in the
        // mask.
        Assert.All(wardrobes, w => Assert.True((mask & (1 << w.SceneObject.Layer)) != 0, $"{w.SceneObject.Path} is on layer {w.SceneObject.Layer}"));
    }

    [Fact]
    public void A_first_start_wears_the_defaults_and_the_clothes_button_opens_what_the_player_owns()
    {
        using var game = new GameWorld().Load("GamePlay");
        game.Frames(2);

        foreach (var (container, worn) in new[] { ("Hair", "LongBrown"), ("Top", "SchoolTee"), ("Trousers", "BlueJeans"), ("Shoes", "Trainers") })
        {
            var items = game.Find("Player/" + container).Transform;
            for (int i = 0; i < items.ChildCount; i++)
            {
                var item = items.GetChild(i).SceneObject;
                // Works both ways: the default must be active and every other item in the
                // container inactive.
                Assert.Equal(item.Name == worn, item.ActiveSelf);
                Assert.NotNull(item.GetComponent<CustomizableItem>()!.ItemImage);
            }
        }

        game.Click("HUD/ClothesButton");
        game.Frames(1);
        Assert.True(game.Find("HUD/ShopPanel/Card").ActiveSelf);
        Assert.Equal("Tops", game.Get<TextLabel>("HUD/ShopPanel/Card/Heading").text);
        Assert.Same(game.Find("Player/ShopViews/Torso").Transform, CameraManager.Instance.Target);
        // Only the owned top is left between the spacers; entries for the others may exist but
        // must be inactive.
        Assert.Equal(["SpacerFirst", "SchoolTee", "SpacerLast"], Shown(game, "HUD/ShopPanel/Card/Lists/Top/Content"));

        // The tabs keep the mode the shop was opened in.
        game.Click("HUD/ShopPanel/Card/Tabs/Shoes");
        Assert.Equal("Shoes", game.Get<TextLabel>("HUD/ShopPanel/Card/Heading").text);
        Assert.Equal(["SpacerFirst", "Trainers", "SpacerLast"], Shown(game, "HUD/ShopPanel/Card/Lists/Shoes/Content"));
        Assert.False(game.Find("HUD/ShopPanel/Card/Lists/Top").ActiveSelf);
        Assert.True(game.Find("HUD/ShopPanel/Card/Tabs/Shoes/Selected").ActiveSelf);

        game.Click("HUD/ShopPanel/Card/Close");
        Assert.False(game.Find("HUD/ShopPanel/Card").ActiveSelf);
        Assert.False(CameraManager.Instance.focus);
    }

    private static List<string> Shown(GameWorld game, string content)
    {
        var list = game.Find(content).Transform;
        // Keeps the child order, so the comparisons also check that the spacers stand at both
        // ends.
        return Enumerable.Range(0, list.ChildCount).Select(list.GetChild).Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name).ToList();
    }
}
