/*
 * Plays timelines in a World stepped at 60 frames a second and checks what their tracks do to
 * objects: activation, movement, sound, hooks, faces and physics bodies. xUnit makes a new
 * instance for each test, so the constructor writes the stage, the shared timeline and a sound,
 * builds the scene and loads the timeline afresh. A test calls Play, moves time on with Seconds
 * and reads the objects back by path. Tests that need another timeline write and load their own.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Tests.Scenes;
using Schoolday.Engine.Timeline;

namespace Schoolday.Engine.Tests.Timeline;

public sealed class TimelinePlaybackTests : IDisposable
{
    /// <summary>
    /// One step of the world in seconds. The checks are placed a few frames away from most track
    /// times, so a change here can move them to the wrong side of a key.
    /// </summary>
    private const float Frame = 1f / 60f;

    // A stage of four objects; the cue is inactive until the timeline shows it.
    private const string Stage = """
        scene: Stage
        objects:
          - name: Director
            components: [{ type: TimelinePlayer }]
          - name: Cue
            active: false
          - name: Camera
            position: [9, 9, 9]
          - name: Speaker
            components: [{ type: AudioSource }]
          - name: Managers
            components: [{ type: ActivityManager }]
        """;

    // Two seconds: the cue shows from 0.5 to 1.5, the camera glides from the origin to x = 4,
    // a line is said at 1 and at 1.95, a sound starts at 0.25.
    private const string Scene = """
        scene: Stage
        duration: 2
        tracks:
          - kind: activation
            target: Cue
            clips: [{ start: 0.5, end: 1.5 }]
          - kind: transform
            target: Camera
            keys:
              - { time: 0, position: [0, 0, 0], rotation: [0, 0, 0] }
              - { time: 2, position: [4, 0, 0], rotation: [0, 90, 0], ease: Linear }
          - kind: audio
            target: Speaker
            clips: [{ start: 0.25, clip: audio/beep.wav }]
          - kind: signal
            keys:
              - time: 1
                hook: [{ target: Managers, component: ActivityManager, method: Say, arg: cue }]
              - time: 1.95
                hook: [{ target: Managers, component: ActivityManager, method: Say, arg: last }]
        """;

    private readonly SceneFixture _fixture = new();
    private readonly TimelinePlayer _director;

    public TimelinePlaybackTests()
    {
        // The files are written before anything is loaded, since the scene and the timeline are
        // read from disk and the timeline names the beep.
        _fixture.Write("scenes/Stage.yaml", Stage);
        _fixture.Write("timelines/scene.yaml", Scene);
        WriteBeep(Path.Combine(_fixture.Content, "audio", "beep.wav"));
        var content = new ContentLibrary(_fixture.Content);
        ScenePlan.Read(content.FullPath("scenes/Stage.yaml"), content).Build(World);
        // The stage must be built first: the player is looked up among the objects that Build has
        // just made.
        _director = Find("Director").GetComponent<TimelinePlayer>()!;
        Timeline = content.Load<TimelineAsset>("timelines/scene.yaml");
    }

    private World World => _fixture.World;

    private TimelineAsset Timeline { get; }

    /// <summary>
    /// A path without an object gives null despite the "!", so a misspelt path fails where the
    /// result is used. The tests also rely on finding Cue while it is inactive.
    /// </summary>
    private SceneObject Find(string path) => World.FindByPath(path)!;

    /// <summary>
    /// This is the manager's own list and not a copy, so it holds everything said since the stage
    /// was built.
    /// </summary>
    private List<string> Said => Find("Managers").GetComponent<ActivityManager>()!.Calls;

    /// <summary>
    /// Steps whole frames of unscaled time: 0.3 is 18 frames and 0.5 is 30. Rounding matters
    /// because the float division can land just under a whole number, and the cast alone would then
    /// drop a frame.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) World.RunFrame(Frame);
    }

    [Fact]
    public void Tracks_drive_their_objects_over_scaled_time_and_the_end_restores_activation()
    {
        World.RunFrame(Frame);
        _director.Play(Timeline);
        Assert.Equal((2.0, true, false), (_director.Duration, _director.IsPlaying, Find("Cue").ActiveSelf));
        // No frame has run since Play, so the first pose is applied by Play itself: the camera has
        // already left (9, 9, 9) for the key at 0.
        Assert.Equal(Vector3.Zero, Find("Camera").Transform.Position);

        // The sound starts at 0.25, so at 0.3 it must be playing. The beep lasts a tenth of a
        // second and has not run out yet.
        Seconds(0.3f);
        Assert.True(Find("Speaker").GetComponent<AudioSource>()!.IsPlaying);
        Seconds(0.2f);
        Assert.True(Find("Cue").ActiveSelf);
        // The track runs linearly from x = 0 to x = 4 over 2 seconds, so at 0.5 the camera is at 4
        // * 0.5 / 2 = 1.
        Assert.Equal(1f, Find("Camera").Transform.Position.X, 2);

        // Half speed: half a second of frames moves the play on by a quarter.
        World.Time.TimeScale = 0.5f;
        Seconds(0.5f);
        // 0.5 before the slowdown and 0.5 * 0.5 = 0.25 during it.
        Assert.Equal(0.75, _director.CurrentTime, 2);
        World.Time.TimeScale = 1f;

        // 0.75 + 0.3 = 1.05, just past the first line at 1 and well before the one at 1.95.
        Seconds(0.3f);
        Assert.Equal(["cue"], Said);
        // 1.05 + 0.5 = 1.55, just past the end of the cue's clip at 1.5.
        Seconds(0.5f);
        Assert.False(Find("Cue").ActiveSelf);

        // 1.55 + 0.5 = 2.05, past the duration of 2, so the play has ended by itself.
        Seconds(0.5f);
        Assert.False(_director.IsPlaying);
        Assert.Equal(["cue", "last"], Said);
        // The comparison is exact: the last key is reached in full, not just approached by the
        // last frame, and the camera stays there after the end.
        Assert.Equal(new Vector3(4f, 0f, 0f), Find("Camera").Transform.Position);
        Assert.False(Find("Cue").ActiveSelf);
    }

    [Fact]
    public void An_expression_track_changes_the_face_from_each_key_and_gives_it_back_at_the_end()
    {
        _fixture.Write("timelines/faces.yaml", """
            scene: Stage
            duration: 2
            tracks:
              - kind: expression
                target: Camera
                keys:
                  - { time: 0.5, face: Happy }
                  - { time: 1.5, face: Sad }
            """);
        var faces = new ContentLibrary(_fixture.Content).Load<TimelineAsset>("timelines/faces.yaml");
        var face = Find("Camera").AddComponent<FigureFace>();
        // A face set before the play, different from both keys, so that giving it back at the end
        // can be told from keeping the last key.
        face.Expression = FaceExpression.Sleepy;

        _director.Play(faces);
        // The times reached are 0.3, 0.6, 1.6 and 2.1: before the first key the face is left
        // alone, then each key holds until the next, and the end brings Sleepy back.
        Seconds(0.3f);
        Assert.Equal(FaceExpression.Sleepy, face.Expression);
        Seconds(0.3f);
        Assert.Equal(FaceExpression.Happy, face.Expression);
        Seconds(1f);
        Assert.Equal(FaceExpression.Sad, face.Expression);
        Seconds(0.5f);
        Assert.False(_director.IsPlaying);
        Assert.Equal(FaceExpression.Sleepy, face.Expression);
    }

    [Fact]
    public void A_jump_skips_the_keys_in_between_and_the_last_stretch_still_plays()
    {
        _director.Play(Timeline);
        Seconds(0.6f);
        Assert.True(Find("Cue").ActiveSelf);

        // Jumps from 0.6 to 1.9, over the signal at 1 and the cue's end at 1.5. The single frame
        // after it reaches about 1.917, still short of the signal at 1.95.
        _director.CurrentTime = _director.Duration - 0.1;
        World.RunFrame(Frame);

        // The cue's clip is over, the signal at 1 was jumped over, the one at 1.95 fires.
        Assert.False(Find("Cue").ActiveSelf);
        Assert.Empty(Said);
        // Six more frames bring the time to about 2.017, past both the last signal and the end.
        Seconds(0.1f);
        Assert.Equal(["last"], Said);
        Assert.False(_director.IsPlaying);
    }

    [Fact]
    public void Stopping_gives_objects_back_their_state_and_playing_again_starts_over()
    {
        // The stage has the cue inactive. Turning it on first gives the play a state to restore
        // that differs from what the track sets at time 0.
        Find("Cue").SetActive(true);
        _director.Play(Timeline);
        Assert.False(Find("Cue").ActiveSelf);
        Seconds(1.2f);

        // Played again at 1.2, while still running and with the cue shown. The time goes back to 0
        // and the cue is off again at once, because its clip starts at 0.5.
        _director.Play(Timeline);
        Assert.Equal(0, _director.CurrentTime);
        Assert.True(Find("Cue").ActiveSelf is false);
        _director.Stop();
        // The track had the cue off at time 0, so its being on here comes from Stop giving back
        // the state from before the play.
        Assert.True(Find("Cue").ActiveSelf);
    }

    [Fact]
    public void A_track_whose_object_is_missing_is_logged_and_the_rest_still_plays()
    {
        // The cue is gone before Play, so its track has nothing to drive. The signal and transform
        // tracks must still run to the end.
        Find("Cue").Destroy();
        World.RunFrame(Frame);
        _director.Play(Timeline);
        Seconds(2.1f);

        Assert.True(World.Log.Contains("names 'Cue', but no object at that path"));
        Assert.Equal(["cue", "last"], Said);
        Assert.Equal(4f, Find("Camera").Transform.Position.X, 3);
    }

    [Fact]
    public void A_body_under_gravity_that_a_track_moves_gathers_no_speed_and_stays_where_the_track_leaves_it()
    {
        var camera = Find("Camera");
        camera.AddComponent<BoxCollider>();
        var body = camera.AddComponent<RigidBody>();
        World.RunFrame(Frame);
        _director.Play(Timeline);

        Seconds(1.5f);
        // A free fall of 1.5 seconds at 9.8 m/s² would give about 15. The track itself moves the
        // camera at 2 units a second, so the limit of 0.5 shows that this motion does not build up
        // as velocity either.
        Assert.InRange(body.Velocity.Length(), 0f, 0.5f);
        Seconds(0.6f);
        Assert.False(_director.IsPlaying);
        // The play ended about 0.1 seconds ago and the body is free again. A fall of that length
        // is about 0.05, so the range allows for it but not for speed gathered during the play.
        Assert.InRange(camera.Transform.Position.Y, -0.1f, 0.01f);
    }

    [Fact]
    public void Keys_relative_to_an_object_follow_where_it_stands_when_the_play_starts_and_not_after()
    {
        // The camera a metre in front of the speaker and a metre up, looking back at it.
        _fixture.Write("timelines/relative.yaml", """
            scene: Stage
            duration: 1
            tracks:
              - kind: transform
                target: Camera
                relativeTo: Speaker
                keys:
                  - { time: 0, position: [0, 1, 1], rotation: [0, 180, 0] }
            """);
        var relative = new ContentLibrary(_fixture.Content).Load<TimelineAsset>("timelines/relative.yaml");
        var speaker = Find("Speaker").Transform;
        // A quarter turn about Y takes +z to +x, so the key's offset (0, 1, 1) becomes (1, 1, 0),
        // and the camera belongs at (5, 0, 2) + (1, 1, 0) = (6, 1, 2).
        speaker.SetPositionAndRotation(new Vector3(5f, 0f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        _director.Play(relative);
        speaker.Position = new Vector3(-20f, 0f, 0f);                  // moved after the start: not followed
        Seconds(0.5f);

        var camera = Find("Camera").Transform;
        Assert.Equal(6f, camera.Position.X, 3);                        // its forward (+z) turned to +x
        Assert.Equal(1f, camera.Position.Y, 3);
        Assert.Equal(2f, camera.Position.Z, 3);
        // The key's half turn comes on top of the speaker's quarter turn: 270 degrees in all,
        // which points forward along -x.
        Assert.Equal(-1f, camera.Forward.X, 3);                         // looking back at where it stood
    }

    /// <summary>
    /// Writes a short mono 16-bit PCM wave file: 4410 samples at 44100 a second are 0.1 seconds of
    /// sound. The fields must be written in this order and with these widths, because a reader
    /// finds them by position.
    /// </summary>
    private static void WriteBeep(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var samples = new float[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.2f;
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        // The u8 literals are written as bare bytes. A string passed to BinaryWriter would get a
        // length in front and spoil the header.
        writer.Write("RIFF"u8);
        // The size of all that follows this field: 36 bytes of header and 2 for each sample, 36 +
        // 8820 = 8856.
        writer.Write(36 + samples.Length * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(44100);
        // Bytes per second: 44100 samples of 2 bytes each. It must agree with the rate before it
        // and the sample size after it.
        writer.Write(44100 * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        // The samples stay within 0.2 of zero, so the product stays below about 6554 and fits a
        // short.
        foreach (var s in samples) writer.Write((short)(s * short.MaxValue));
    }

    /// <summary>
    /// Runs after each test, so the fixture lives exactly as long as the test that uses it.
    /// </summary>
    public void Dispose() => _fixture.Dispose();
}
