/*
 * Checks how the places of the day look for a given saved activity, using the real gameplay scene.
 * Each test writes the "Activity" index before loading, because the scene sets itself up from it,
 * then steps two frames and inspects the objects. One covers the colliders and shadows that tools
 * give the party's decorations, the other which places are switched on.
 */
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Util;

namespace Schoolday.Game.Tests.Flow;

/// <summary>The places of the day as their tools leave them: the town on, the garden party dressed for the birthday.</summary>
public sealed class PlaceDressingTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void The_birthday_makes_the_presents_solid_and_takes_the_shadows_off_the_bunting(int saved, bool dressed)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", saved);
        game.Load("GamePlay").Frames(2);

        var presents = new List<MeshRenderer>();
        game.Find("Party/Presents").GetComponentsInChildren(presents);
        Assert.NotEmpty(presents);
        // Compares in both directions: at index 7 each present needs a MeshCollider, and at 0 none
        // may have one. A present without a collider counts as false.
        Assert.All(presents, p => Assert.Equal(dressed, p.SceneObject.GetComponent<Collider>() is MeshCollider));
        // The tool component is gone once it has done its work, so finding it means the party has
        // not been dressed.
        Assert.Equal(!dressed, game.Find("Party/Presents").GetComponent<GenerateColliders>() is not null);

        var flags = new List<MeshRenderer>();
        game.Find("Party/Bunting").GetComponentsInChildren(flags);
        Assert.All(flags, f => Assert.Equal((dressed ? ShadowCasting.Off : ShadowCasting.On, !dressed), (f.ShadowCasting, f.ReceiveShadows)));
        Assert.Equal(!dressed, game.Find("Party/Bunting").GetComponent<ShadowSetting>() is not null);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, true, false)]
    [InlineData(6, true, true, false)]
    [InlineData(7, true, true, true)]
    public void The_places_authored_off_come_on_with_the_first_frame_of_a_level_that_stands_in_them(int activity, bool town, bool school, bool party)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", activity);
        game.Load("GamePlay");
        // Holds before the first frame even for levels set in the town, which shows that the
        // frames below switch it on and not the load.
        Assert.False(game.Find("Town").ActiveSelf);

        game.Frames(2);

        Assert.Equal((town, school, party), (game.Find("Town").ActiveInHierarchy, game.Find("School").ActiveInHierarchy, game.Find("Party").ActiveInHierarchy));
    }
}
