using Schoolday.Engine.Audio;
using Schoolday.Engine.Input;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Interaction;

public sealed class CandleBlowTests
{
    private const string Cake = "Activities/Birthday/Level/Cake";

    [Fact]
    public void Holding_blow_shrinks_the_flames_letting_go_lets_them_flare_back_and_a_long_breath_puts_them_out()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 7);
        game.Load("GamePlay").Frames(2);
        var candles = game.Get<CandleBlow>(Cake);
        var flame = game.Find(Cake + "/Flames/A").Transform;
        var glow = game.Get<PointLight>(Cake + "/Flames/Glow");
        var bar = game.Get<Slider>("HUD/TaskBar/Progress");
        float tall = flame.LocalScale.Y, bright = glow.Intensity;

        candles.StartBlowing();
        game.Frames(1);
        Assert.True(game.Find("HUD/TaskBar/Blow").ActiveSelf);
        Assert.Equal(0f, bar.value);
        Assert.Equal("Blow!", game.Get<TextLabel>("HUD/TaskBar/Progress/Goal").text);

        // The on-screen button, held: the flames shrink and dim, the bar fills.
        game.Input.PointerDown(UiAim.Clickable(game.World, "HUD/TaskBar/Blow"));
        game.Seconds(0.6);
        float held = bar.value;
        Assert.True(held > 0.25f * bar.maxValue && held < bar.maxValue, $"bar at {held} after 0.6 s of 1.5");
        Assert.True(flame.LocalScale.Y < 0.9f * tall && glow.Intensity < 0.8f * bright, $"flame {flame.LocalScale.Y} of {tall} tall, glow {glow.Intensity} of {bright}");
        // Let go, and they flare back up.
        game.Input.PointerUp();
        game.Seconds(0.5);
        Assert.True(bar.value < held, "the flames come back while nobody blows");
        Assert.True(game.Find(Cake + "/Flames").ActiveSelf);

        // The action key, held long enough: out they go, once, with the cheer to follow.
        game.Key(Key.E, true);
        game.Until(() => !game.Find(Cake + "/Flames").ActiveSelf, timeout: 2);
        game.Seconds(0.5);
        game.Key(Key.E, false);
        Assert.False(candles.IsBlowing);
        Assert.False(game.Find("HUD/TaskBar/Blow").ActiveSelf);
        Assert.False(game.Find("HUD/TaskBar/Progress").ActiveSelf);
        Assert.Equal(tall, flame.LocalScale.Y);                        // put back as they were, for a level played again
        Assert.Equal(bright, glow.Intensity);
        Assert.Single(game.Log.Messages(), m => m == "Candles blown out");
        game.Seconds(1.5);
        Assert.Equal("Everyone", game.Get<TextLabel>("HUD/DialogueBox/NameTag/Name").text);
        // The song is music and the puff a sound: each follows its own switch and volume.
        Assert.Equal(AudioChannel.Music, game.Get<AudioSource>(Cake).Channel);
        Assert.Equal(AudioChannel.Effects, game.Get<AudioSource>(Cake + "/Puff").Channel);
    }
}
