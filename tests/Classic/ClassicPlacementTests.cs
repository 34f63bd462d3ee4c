/*
 * Checks where the classic levels put their vehicle, which level and rain objects they switch on,
 * and how bad stored or configured numbers are handled. Most tests store a level and model through
 * ClassicHost, which starts the level scene, and then compare the scene with a table or with
 * fallback values. One test builds a small scene around endpoint instead, to hand it numbers
 * directly. The last test lets the physics run, to show that the start poses leave both trucks
 * standing still on their wheels.
 */
using System.Numerics;
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Classic;

public class ClassicPlacementTests
{
    // Level, position of model 0, rotation, rain: the classic placement table.
    public static TheoryData<int, float, float, float, float, float, float, bool> Table => new()
    {
        { 0, 476, 5, 105, 0, -510, 0, false },
        { 1, 36, 4, 187, 0, 104, 0, false },
        { 2, 385, 5, 139, 0, 7, 0, true },
        { 3, 236, 13, 201, -2, 26, 0, false },
        { 4, 60, 4, 233, 0, 98, 0, true },
        { 5, 462, 14, 349, 0, -96, 0, false },
        { 6, 254, 11, 369, 0, 153, 0, true },
        { 7, 241, 13, 215, 0, -161, 0, false },
        { 8, 474, 14, 153, 0, -87, 0, true },
        { 9, 413, 11, 342, 6, 251, -2, false },
        { 10, 476, 5, 105, 0, -510, 0, true },
        { 11, 342, 18, 334, 0, -26, 0, false },
        { 12, 36, 4, 187, 0, 104, 0, true },
        { 13, 115, 8, 23, 0, -298, 0, false },
        { 14, 212, 6, 23, 0, 13, 0, false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_level_places_both_models_and_switches_its_level_and_rain_on(int level, float x, float y, float z, float rx, float ry, float rz, bool rain)
    {
        // The models are looped here so that the table needs one row for each level. Each pass has
        // its own run, disposed before the next one starts.
        foreach (int model in new[] { 0, 1 })
        {
            using var run = ClassicHost.Level(level, model);

            var vehicle = run.Vehicle(model);
            Assert.True(vehicle.ActiveSelf);
            Assert.False(run.Vehicle(1 - model).ActiveSelf);
            // Model 1 starts 2.5 higher than the table says: on level 0 it stands at 7.5 rather
            // than 5.
            var expected = new Vector3(x, y + (model == 1 ? 2.5f : 0f), z);
            Assert.True(Vector3.Distance(expected, vehicle.Transform.Position) < 1e-3f, $"model {model} at {vehicle.Transform.Position}, expected {expected}");
            // Same orientation as the angles applied as given (q and -q are one rotation).
            var want = EulerMath.FromEuler(rx, ry, rz);
            // A dot of 0.99999 allows about half a degree of difference. Comparing quaternions
            // also lets the table keep angles such as -510, which is the same turn as -150.
            Assert.True(MathF.Abs(Quaternion.Dot(want, vehicle.Transform.Rotation)) > 0.99999f, $"rotation {vehicle.Transform.EulerAngles}");

            for (int n = 0; n < 15; n++)
            {
                Assert.Equal(n == level, run.Find($"Level {n}").ActiveSelf);
            }
            Assert.Same(run.Find($"Level {level}"), run.Get<endpoint>().acivelevels);
            Assert.Equal(rain, run.Find("Rain").ActiveSelf);
            Assert.Equal(rain, run.Find("Rain1").ActiveSelf);
            Assert.Equal(2.5f, run.Get<endpoint>().UpValue);
            Assert.Equal(model, PlayerPrefs.GetInt("ModleNum"));
            Assert.Equal(level, PlayerPrefs.GetInt("level_number"));
        }
    }

    /// <summary>
    /// The rows try a level above the last one, a level below zero, and a valid level with a car
    /// index past the two cars. In the last row even Level 3 must stay off, so one bad number stops
    /// the whole placement.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, 2)]
    public void A_configured_level_or_model_outside_the_table_places_nothing(int levelNo, int carNo)
    {
        var levels = new List<GameObject>();
        GameObject? car = null;
        endpoint? en = null;
        // Built by hand because a run started from stored choices swaps a bad level or model for
        // 0, so the bad number would not stay in place for this check.
        using var host = Support.TestHost.WithScene(_ =>
        {
            for (int n = 0; n < 15; n++)
            {
                var l = new GameObject($"Level {n}");
                l.SetActive(false);
                levels.Add(l);
            }
            car = new GameObject("Car");
            car.Transform.Position = new Vector3(1, 2, 3);
            var manager = new GameObject("Classic");
            // Both slots hold the same car, so moving either model would show in the position
            // check below.
            en = manager.AddComponent<endpoint>(e => { e.LevelNo = levelNo; e.CarNo = carNo; e.carmodel = [car, car]; e.levels = levels.ToArray(); });
        });
        host.Frame();

        Assert.All(levels, l => Assert.False(l.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), car!.Transform.Position);
        Assert.Null(en!.acivelevels);
    }

    [Fact]
    public void A_stored_level_outside_the_list_plays_level_0_and_says_so_once()
    {
        // 15 is the first number past the last level, 14.
        using var run = ClassicHost.Level(15);
        // The extra frame gives a repeated message the chance to appear, which Assert.Single would
        // then reject.
        run.Host.Frame();

        Assert.Single(run.Host.LogLines, l => l.Contains("level_number 15 is not a classic level", StringComparison.Ordinal));
        Assert.Equal(0, PlayerPrefs.GetInt("level_number"));
        Assert.Equal(0, PlayerPrefs.GetInt("CubeNum"));
        Assert.Equal("0/3", run.CountText);
        Assert.Equal(40, run.Clock.timeLeft);
        Assert.True(run.Find("Level 0").ActiveSelf);
        Assert.Equal(new Vector3(476, 5, 105), run.Vehicle(0).Transform.Position);
    }

    [Fact]
    public void A_stored_model_other_than_0_or_1_drives_model_0_and_says_so_once()
    {
        using var run = ClassicHost.Level(4, model: 7);

        Assert.Single(run.Host.LogLines, l => l.Contains("ModleNum 7 is not a vehicle model", StringComparison.Ordinal));
        Assert.Equal(0, PlayerPrefs.GetInt("ModleNum"));
        Assert.True(run.Vehicle(0).ActiveSelf);
        // This is the start of level 4, so a bad model falls back alone and the stored level is
        // kept.
        Assert.Equal(new Vector3(60, 4, 233), run.Vehicle(0).Transform.Position);
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(0, 15));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Both_trucks_settle_upright_on_the_ground_at_each_start(int level)
    {
        foreach (int model in new[] { 0, 1 })
        {
            using var run = ClassicHost.Level(level, model);
            // This is the holder's position, while the end is read from the truck inside it, so a
            // sideways offset between the two also counts toward the 1 m allowed below.
            var start = run.Vehicle(model).Transform.Position;
            run.Host.Advance(3);
            var truck = run.Truck;
            Assert.True(truck.GroundedWheels == 4, $"level {level}, model {model}: {truck.GroundedWheels} wheels down");
            Assert.True(truck.TiltDegrees < 10f, $"level {level}, model {model}: leaning {truck.TiltDegrees:F0}°");
            Assert.True(truck.Speed < 0.5f, $"level {level}, model {model}: still moving at {truck.Speed:F1} m/s");
            var moved = truck.Transform.Position - start;
            // Height is left out, because the truck is expected to drop onto its wheels.
            Assert.True(new Vector2(moved.X, moved.Z).Length() < 1f, $"level {level}, model {model}: rolled {moved}");
        }
    }
}
