/*
 * Runs worlds through the real window held by the shared fixture and checks sound bookkeeping and
 * per-frame allocation. Both tests ask the fixture for a new world and drive its frames by hand:
 * the first with a fixed step, so clip time can be worked out, the second with the frame times the
 * window reports.
 */
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowFrameTests(WindowFixture fixture)
{
    [WindowFact]
    public void Attaching_feeds_the_world_and_without_a_sound_card_the_game_runs_silent_but_keeps_clip_time()
    {
        using var world = fixture.NewWorld();
        Assert.Same(fixture.Window, world.Presenter);
        Assert.Same(fixture.Window, world.InputSource);
        Assert.Equal((1280, 720), (world.Screen.Width, world.Screen.Height));
        if (!fixture.Window.AudioOn)
        {
            Assert.Null(world.GetSystem<AudioSystem>().Device);
            Assert.True(world.Log.Contains("Audio is off"), "the silent run should say so in the log");
        }

        var source = world.CreateObject("Music").AddComponent<AudioSource>();
        // 4410 mono samples at 44100 Hz last 0.1 s: three frames of 1/60 s reach 0.05 s, still
        // inside the clip, and eight reach 0.133 s, past its end.
        source.Clip = AudioClip.FromSamples("beep", new float[4410], 1, 44100);
        source.Play();
        for (int i = 0; i < 3; i++) world.RunFrame(1f / 60f);
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 5; i++) world.RunFrame(1f / 60f);
        Assert.False(source.IsPlaying);
    }

    [WindowFact]
    public void Frames_of_a_steady_lit_room_with_labels_allocate_nothing()
    {
        using var world = fixture.NewWorld();
        SampleRoom.Build(world, boxes: 40);
        // Ten unmeasured frames let first-use allocations happen before the count starts; the
        // counter covers this thread alone.
        for (int i = 0; i < 10; i++) world.RunFrame(fixture.Window.NextFrame());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) world.RunFrame(fixture.Window.NextFrame());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
