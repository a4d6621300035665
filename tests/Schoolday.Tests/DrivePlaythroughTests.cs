using System.Numerics;

namespace Schoolday.Tests;

public sealed class DrivePlaythroughTests
{
    private const string GetIn = "Activities/DriveToSchool/CarButtons/GetIn";
    private const string Complete = "HUD/CompletePanel";
    private static readonly Dictionary<string, int> OnTheDrive = new() { ["Activity"] = 4, ["UnlockedLevels"] = 4 };

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void The_car_is_offered_only_at_its_door_getting_out_early_completes_nothing_and_the_school_gate_ends_the_drive()
    {
        using var run = new RunFixture();
        var (m, log) = GameDump.Play(run, "drive-to-school.yaml", OnTheDrive);

        Assert.Equal(13, m.Length);
        Assert.All(m[..5], s => Assert.False(s.Driving));
        var start = new Vector3(7f, 0f, -4f);
        Assert.Equal(start, Flat(m[0].Position("Player")));
        Assert.Equal("Walk to the car's driver door", m[0].Text("HUD/Objective/Card/Line"));
        Assert.InRange(m[1].Position("Player").Z - start.Z, 4.5f, 5.5f);                  // walked forward
        Assert.InRange(Vector3.Distance(m[2].Position("Player"), start), 0f, 0.5f);        // and back
        Assert.InRange(m[3].Position("Player").Y, 0.25f, 0.35f);                           // ran and jumped onto the 0.3 m step
        Assert.InRange(m[3].Position("Player").Z, 4f, 5.2f);
        Assert.All(m[..4], s => Assert.False(s.Shown(GetIn)));                            // nowhere near the car: no button

        // At the driver's door the button shows; pressed, the player sits at the wheel.
        Assert.True(m[4].Shown(GetIn));
        Assert.InRange(Vector3.Distance(Flat(m[4].Position("Player")), new Vector3(10.5f, 0f, -0.15f)), 0f, 1.9f);
        Assert.Equal("Get in the car", m[4].Text("HUD/Objective/Card/Line"));
        Assert.True(m[5].Driving && m[6].Driving);
        Assert.Equal("Street/Car/Seat/Player", m[5].PlayerPath);
        Assert.InRange(m[6].Position("Street/Car").Z - m[5].Position("Street/Car").Z, 18f, 24f);  // about 20 m up the street
        Assert.InRange(m[6].Position("Street/Car").X, 11.5f, 12.5f);

        // Out early: on foot beside the car, the level still running, the button back at the car's door.
        var car = m[6].Position("Street/Car");
        Assert.False(m[7].Driving);
        Assert.Equal("Player", m[7].PlayerPath);
        Assert.InRange(Vector3.Distance(Flat(m[7].Position("Player")), Flat(car) + new Vector3(-1.5f, 0f, -0.15f)), 0f, 0.3f);
        Assert.False(m[7].Shown(Complete));
        Assert.True(m[7].Shown(GetIn));
        Assert.Null(m[7].Pref("Cash"));

        // The town road is closed ahead: the way to school steers round the diversion, its east
        // arm, the east road and the north arm, each on the road (the level still running).
        var (eastArm, eastRoad, northArm) = (m[8].Position("Street/Car"), m[9].Position("Street/Car"), m[10].Position("Street/Car"));
        Assert.InRange(eastArm.X, 18f, 28f);
        Assert.InRange(eastArm.Z, 20.5f, 29.5f);
        Assert.InRange(eastRoad.X, 28.5f, 37.5f);
        Assert.InRange(eastRoad.Z, 35f, 70f);
        Assert.InRange(northArm.X, 16f, 27f);
        Assert.InRange(northArm.Z, 74.5f, 83.5f);
        Assert.All(m[8..11], s => Assert.False(s.Shown("Activities/DriveToSchool/CarButtons/FailPanel") || s.Shown(Complete)));

        // Back on the town road to the gate: stopped there, on foot, the level done and paid once.
        Assert.InRange(m[11].Position("Street/Car").Z, 140f, 150f);
        Assert.InRange(m[11].Position("Street/Car").X, 10f, 14f);
        Assert.False(m[11].Driving);
        Assert.Equal("Player", m[11].PlayerPath);
        Assert.False(m[11].Shown(GetIn));                                                 // the drive is over: no way back in
        Assert.True(m[11].Shown(Complete));
        Assert.False(m[11].Shown("HUD/Objective/Card"));                                  // nothing left to do
        Assert.Equal(100, m[11].Pref("Cash"));
        Assert.Single(log, l => l == "DriveToSchool Activity Completed");

        Assert.Equal((5, 5), (m[12].Pref("Activity"), m[12].Pref("UnlockedLevels")));
        Assert.True(m[12].Shown("Activities/Class"));
    }

    [Fact]
    public void Holding_W_alone_never_reaches_the_gate_the_road_works_stop_the_car_at_the_first_junction()
    {
        using var run = new RunFixture();
        var (m, log) = GameDump.Play(run, "drive-straight-on.yaml", OnTheDrive);

        var held = m[0];
        Assert.True(held.Driving);
        var car = held.Position("Street/Car");
        Assert.InRange(car.X, 11f, 13f);                                                 // straight on, up the home street
        Assert.InRange(car.Z, 24f, 29.5f);                                               // and no further than the barrier
        Assert.False(held.Shown(Complete));
        Assert.False(held.Shown("Activities/DriveToSchool/CarButtons/FailPanel"));
        Assert.Null(held.Pref("Cash"));
        Assert.DoesNotContain("DriveToSchool Activity Completed", log);
    }

    [Fact]
    public void Driving_off_the_road_fails_the_level_and_try_again_starts_it_afresh()
    {
        using var run = new RunFixture();
        var (m, log) = GameDump.Play(run, "drive-off-road.yaml", OnTheDrive);

        var failed = m[0];
        Assert.True(failed.Shown("Activities/DriveToSchool/CarButtons/FailPanel"));
        Assert.Equal(0f, failed.TimeScale);
        Assert.InRange(failed.Position("Street/Car").X, 13.5f, 22f);                       // turned onto the east verge
        Assert.False(failed.Shown(Complete));

        var again = m[1];
        Assert.Equal(1f, again.TimeScale);
        Assert.False(again.Driving);
        Assert.Equal(new Vector3(7f, 0f, -4f), Flat(again.Position("Player")));
        Assert.Equal(new Vector3(12f, 0f, 0f), Flat(again.Position("Street/Car")));
        Assert.Equal(4, again.Pref("Activity"));
        Assert.Null(again.Pref("Cash"));
        Assert.DoesNotContain("DriveToSchool Activity Completed", log);
    }
}
