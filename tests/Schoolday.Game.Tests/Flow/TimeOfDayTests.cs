/*
 * Checks that the sun follows the time of day, and that the settings files behind it load or fail
 * with a useful message. SetTime copies the angle, colour and intensity of a TimeSettings to the
 * scene's light; the first test calls it directly, the second lets an opening activity do it. The
 * last one loads small YAML texts through ContentLibrary from a temporary folder.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class TimeOfDayTests
{
    [Fact]
    public void Set_time_turns_the_sun_and_the_last_setting_stays()
    {
        using var game = new GameWorld().Load("GamePlay");
        game.Frames(1);
        var sun = game.Get<DirectionalLight>("Sun");

        TimeManager.Instance.SetTime(new TimeSettings());
        // Rotations are compared by the angle between them, with a small tolerance, because they
        // come out of floating-point maths.
        Assert.True(GameMath.Angle(GameMath.Euler(2f, -30f, 0f), sun.Transform.Rotation) < 0.01f);
        Assert.Equal((Color.White, 0.5f), (sun.Color, sun.Intensity));

        var night = new ContentLibrary(GameWorld.ContentRoot).Load<TimeSettings>("timeofday/Night.yaml");
        // A setting in between with its own angle and intensity; nothing of it may remain once the
        // night is applied.
        TimeManager.Instance.SetTime(new TimeSettings { SunAngle = new Vector3(60f, 10f, 0f), Lightintensity = 1f });
        TimeManager.Instance.SetTime(night);
        Assert.True(GameMath.Angle(GameMath.Euler(night.SunAngle), sun.Transform.Rotation) < 0.01f);
        Assert.Equal((night.LightColor, night.Lightintensity), (sun.Color, sun.Intensity));
    }

    [Fact]
    public void Each_activity_sets_its_time_of_day_when_it_opens()
    {
        using var game = new GameWorld();
        // Activity 8 takes place at night, so the light must match the same file loaded separately
        // below.
        game.Prefs.SetInt("Activity", 8);
        game.Load("GamePlay").Frames(2);

        var night = new ContentLibrary(GameWorld.ContentRoot).Load<TimeSettings>("timeofday/Night.yaml");
        Assert.Equal(night.Lightintensity, game.Get<DirectionalLight>("Sun").Intensity);
    }

    /// <summary>
    /// An empty error means the file must load. Otherwise the text gives file, line and column: in
    /// "SunAngle: [1, 2]" the value starts at column 11, while an unknown key is reported at its
    /// own start, column 1. The intensity is ignored in the failing rows.
    /// </summary>
    [Theory]
    [InlineData("Lightintensity: 0.7\n", "", 0.7f)]
    [InlineData("SunAngle: [1, 2]\n", "timeofday/Test.yaml:1:11: field 'SunAngle' of TimeSettings expects", 0f)]
    [InlineData("LightColor: bright\n", "timeofday/Test.yaml:1:13: field 'LightColor' of TimeSettings expects", 0f)]
    [InlineData("Intensity: 2\n", "timeofday/Test.yaml:1:1: TimeSettings has no field 'Intensity'", 0f)]
    [InlineData("- 1\n", "timeofday/Test.yaml:1:1", 0f)]
    public void Settings_files_keep_defaults_for_left_out_keys_and_name_what_is_wrong(string yaml, string error, float intensity)
    {
        // The unique name keeps runs apart, and "content" sits one level below it so that the
        // whole folder can be removed through its parent.
        var root = Path.Combine(Path.GetTempPath(), "schoolday-time-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(root, "timeofday"));
        File.WriteAllText(Path.Combine(root, "timeofday", "Test.yaml"), yaml);
        try
        {
            var content = new ContentLibrary(root);
            if (error.Length == 0)
            {
                var settings = content.Load<TimeSettings>("timeofday/Test.yaml");
                // Only the intensity is in the file; the angle and the colour must be the defaults
                // of a new TimeSettings.
                Assert.Equal((new Vector3(2f, -30f, 0f), intensity, Color.White), (settings.SunAngle, settings.Lightintensity, settings.LightColor));
                return;
            }
            var e = Assert.Throws<ContentException>(() => content.Load<TimeSettings>("timeofday/Test.yaml"));
            Assert.Contains(e.Errors, line => line.ToString().Contains(error, StringComparison.Ordinal));
        }
        finally
        {
            // Deletes the unique parent, not just root, which would leave an empty folder behind.
            // The finally also covers the early return above.
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }
}
