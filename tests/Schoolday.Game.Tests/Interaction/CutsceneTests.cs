/*
 * Checks how cutscenes fade, start, get skipped and hand play back. The first test loads the real
 * level; the others build a CutsceneScene, whose timelines are written to a temporary folder and
 * played by the manager or by a TimelineController on the same director. Time moves only when a
 * test asks for frames, seconds or a click, so a check straight after a call sees the state before
 * playback advances. AssertCutsceneMode holds the set of switches that must change together.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class CutsceneTests
{
    [Fact]
    public void A_level_opens_with_the_black_panel_fading_away_within_a_second()
    {
        using var game = new GameWorld().Load("GamePlay");
        var fade = game.Get<UIGroup>("HUD/Fade");
        Assert.Equal(1f, fade.alpha);

        game.Seconds(1f);

        Assert.Equal(0f, fade.alpha);
        Assert.False(fade.blocksInput);
        Assert.False(game.Find("HUD/CutsceneSkip").ActiveSelf);
    }

    [Fact]
    public void FadingAuto_blocks_input_while_it_turns_black_holds_and_clears()
    {
        using var scene = new CutsceneScene();
        // Waits out the opening fade, so that FadingAuto starts from a clear panel.
        scene.Seconds(1.1f);
        Assert.Equal(0f, scene.Fade.alpha);
        int clicks = 0;
        scene.Under.onClick.AddListener(() => clicks++);

        // The argument is the time held black, with about a second of fading on either side. The
        // checks therefore fall at 0.5 s (half black), 2.8 s (black), 3.4 s (about 0.6) and 4 s
        // (clear).
        scene.Manager.FadingAuto(2f);
        Assert.True(scene.Fade.blocksInput);
        scene.Seconds(0.5f);
        Assert.Equal(0.5f, scene.Fade.alpha, 1);
        // Under the panel: a press there lands on the panel, not the button.
        scene.Interaction.Scene.ClickAt(scene.Under.GetComponent<RectTransform>()!.ScreenCenter);
        scene.Seconds(2.3f);
        Assert.Equal(1f, scene.Fade.alpha);        // 2.8 s in: still holding
        scene.Seconds(0.6f);
        Assert.InRange(scene.Fade.alpha, 0.3f, 0.8f);
        Assert.True(scene.Fade.blocksInput);
        Assert.Equal(0, clicks);

        scene.Seconds(0.6f);
        Assert.Equal((0f, false), (scene.Fade.alpha, scene.Fade.blocksInput));
        // The same button works once the panel lets input through, which shows that the press
        // above was lost to the panel and not to a dead button.
        scene.Interaction.Click(scene.Under);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_enumeration_value_past_the_list_plays_the_last_cutscene_and_bad_indexes_play_nothing()
    {
        using var scene = new CutsceneScene();
        scene.CutsceneObject("Cut", skipAble: true);
        // Fills indexes 0 to 4, so an enumeration value above 4 has to come down to 4.
        for (int i = 1; i <= 5; i++) scene.Manager.Custscens.Add(scene.Timeline("cut" + i, i, "Cut"));

        scene.Manager.PlayFromTimelines(Cutscene.scaryCatch);

        Assert.Same(scene.Manager.Custscens[4], scene.Director.playableAsset);
        Assert.True(scene.Director.IsPlaying);
        Assert.Equal(1, scene.Skip.onClick.ListenerCount);

        // Without this stop the cutscene started above would still be playing, and the check after
        // -1 would fail.
        scene.Director.Stop();
        scene.Manager.PlayFromTimelines(-1);
        Assert.False(scene.Director.IsPlaying);
        // An empty list has no last cutscene to fall back on, so an enumeration value plays
        // nothing either.
        scene.Manager.Custscens.Clear();
        scene.Manager.PlayFromTimelines(Cutscene.GirlWondering);
        Assert.False(scene.Director.IsPlaying);
        Assert.True(scene.World.Log.Contains("PlayFromTimelines: there is no cutscene -1"));
    }

    [Fact]
    public void A_cutscene_that_may_not_be_skipped_never_shows_the_skip_button()
    {
        using var scene = new CutsceneScene();
        scene.CutsceneObject("Cut", skipAble: false);
        scene.Manager.Custscens.Add(scene.Timeline("cut", 1.5, "Cut"));

        scene.Manager.PlayFromTimelines(0);
        // The second flag keeps the test from passing merely because no cutscene ran.
        bool everShown = false, everInCutscene = false;
        for (int i = 0; i < 100; i++)
        {
            scene.Frames(1);
            everShown |= scene.Skip.SceneObject.ActiveSelf;
            everInCutscene |= scene.Shown.ActiveSelf;
        }

        Assert.True(everInCutscene);
        Assert.False(everShown);
    }

    [Fact]
    public void Skipping_ends_the_cutscene_with_its_last_stretch_played_and_normal_play_back()
    {
        using var scene = new CutsceneScene();
        var cut = scene.CutsceneObject("Cut", skipAble: true);
        var ended = scene.World.CreateObject("Ended");
        ended.SetActive(false);
        int ends = 0;
        cut.OnTimelineEnd.AddListener(() => ends++);
        // Kept because the animator loses its controller during the cutscene and must get this
        // same one back.
        var controller = scene.Handler.animator!.Controller;
        // The signal at 19.96 s lies between the end of the object's clip (19.95) and the end of
        // the timeline (20). It can fire within the 0.2 s wait below only if skipping jumps near
        // the end and plays on from there. The two spaces left before the dash line it up with the
        // track list in Timeline's template.
        scene.Manager.Custscens.Add(scene.Timeline("long", 20, "Cut", """
              - kind: signal
                keys:
                  - { time: 19.96, hook: [{ target: Ended, method: SetActive, arg: true }] }
            """));

        scene.Manager.PlayFromTimelines(Cutscene.GirlWondering);
        scene.Frames(2);
        Assert.True(scene.Skip.SceneObject.ActiveSelf);
        AssertCutsceneMode(scene, true);
        Assert.Null(scene.Handler.animator!.Controller);

        scene.Interaction.Click(scene.Skip);
        scene.Seconds(0.2f);

        Assert.False(scene.Director.IsPlaying);
        Assert.True(ended.ActiveSelf);
        Assert.Equal(1, ends);
        Assert.False(cut.SceneObject.ActiveSelf);
        Assert.False(scene.Skip.SceneObject.ActiveSelf);
        AssertCutsceneMode(scene, false);
        Assert.Same(controller, scene.Handler.animator!.Controller);
    }

    [Fact]
    public void A_controller_plays_its_own_timeline_and_skips_it_through_its_button()
    {
        using var scene = new CutsceneScene();
        scene.CutsceneObject("Cut", skipAble: true);
        var controller = scene.World.CreateObject("Trigger").AddComponent<TimelineController>();
        controller.OverideThisTimeline = scene.Timeline("own", 10, "Cut");
        controller.SkipCutscene();   // nothing plays yet: nothing to move

        controller.PlayThisTimeline(scene.Director);
        scene.Frames(1);
        // The first play finds no button and logs it once. Playing again with the button set is
        // what makes the click below skip.
        Assert.Equal(1, scene.World.Log.Messages().Count(l => l == "NoSkipButtton"));
        controller.SkipButton = scene.Skip;
        controller.PlayThisTimeline(scene.Director);
        scene.Frames(1);
        scene.Interaction.Click(scene.Skip);

        // The skip lands just short of the 10 s end, so a quarter of a second is enough to finish
        // normally.
        Assert.InRange(scene.Director.CurrentTime, 9.8, 9.9);
        scene.Seconds(0.25f);
        AssertCutsceneMode(scene, false);
    }

    /// <summary>
    /// The HUD group stays active and is hidden through its alpha and input blocking, so it is
    /// compared by those two values and not by ActiveSelf.
    /// </summary>
    private static void AssertCutsceneMode(CutsceneScene scene, bool on)
    {
        Assert.Equal(!on, scene.Interaction.Scene.Rig.ActiveSelf);
        Assert.Equal(on, scene.Manager.CutsceneCamera.SceneObject.ActiveSelf);
        Assert.Equal(!on, scene.Hidden.ActiveSelf);
        Assert.Equal(on, scene.Shown.ActiveSelf);
        Assert.Equal((on ? 0f : 1f, !on), (scene.HudGroup.alpha, scene.HudGroup.blocksInput));
        Assert.Equal(!on, scene.Grounder.Enabled);
    }
}
