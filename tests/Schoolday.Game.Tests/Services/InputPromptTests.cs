/*
 * Checks that the on-screen key prompts follow the input device used last and the current key
 * binding.
 */
using Schoolday.Engine.Input;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Services;

namespace Schoolday.Game.Tests.Services;

public sealed class InputPromptTests
{
    [Fact]
    public void The_prompts_name_the_bound_key_or_the_pads_button_for_the_device_pressed_last()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt(SaveManager.ActivityKey, 1);
        game.Load("GamePlay").Seconds(1);
        // Reads the label anew on each call, so the same function serves before and after a
        // change.
        string Jump() => game.Get<TextLabel>("HUD/Controls/Jump/Prompt/Label").text;
        string Run() => game.Get<TextLabel>("HUD/Controls/Run/Prompt/Label").text;
        Assert.Equal(("Space", "Left Shift"), (Jump(), Run()));

        game.World.Input.ReportGamepadUse();
        game.Frames(1);
        Assert.Equal(("A", "B"), (Jump(), Run()));

        Assert.True(PlayerSettings.Rebind(game.World, KeyBindings.Jump, Key.K));
        // Pressing any key makes the keyboard the latest device again; only then can the rebound K
        // replace the pad's A.
        game.PressKey(Key.Q);
        Assert.Equal("K", Jump());
    }
}
