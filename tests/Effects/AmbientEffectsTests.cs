using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using static OffroadStunts.Tests.Effects.EffectsFixture;

namespace OffroadStunts.Tests.Effects;

public class AmbientEffectsTests
{
    private static GameObject Lamp(float radius, float randomIntensity, float speed = 5f)
    {
        var go = new GameObject("Lamp");
        go.Transform.Position = new Vector3(3, 1, -2);
        go.AddComponent<Light>(l => l.Intensity = 2f);
        go.AddComponent<LightAnimation>(a =>
        {
            a._radius = radius;
            a._randomIntensity = randomIntensity;
            a._speed = speed;
        });
        return go;
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.3f, 0.4f)]
    public void A_light_wanders_within_its_radius_and_flickers_within_its_spread(float radius, float spread)
    {
        using var host = WithObject(() => Lamp(radius, spread), out var lamp);
        var light = lamp.GetComponent<Light>()!;
        var start = new Vector3(3, 1, -2);
        var positions = new HashSet<Vector3>();
        var intensities = new HashSet<float>();

        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            positions.Add(lamp.Transform.Position);
            intensities.Add(light.Intensity);
            Assert.InRange(Vector3.Distance(start, lamp.Transform.Position), 0f, radius + 1e-5f);
            Assert.InRange(light.Intensity, 2f * (1 - spread) - 1e-5f, 2f * (1 + spread) + 1e-5f);
        }
        Assert.Equal(2f, lamp.GetComponent<LightAnimation>()!.StartIntensity);
        // Still, or moving on all but the one held frame per transition (600 frames, 12 + 1 frames each).
        Assert.True(radius == 0f ? positions.Count == 1 : positions.Count > 500, $"{positions.Count} positions");
        Assert.True(spread == 0f ? intensities.Count == 1 : intensities.Count > 500, $"{intensities.Count} intensities");
    }

    [Fact]
    public void A_transition_takes_one_over_speed_seconds_and_stops_short_of_its_target()
    {
        // Speed 2 with frames of 0.125 s: t goes 0, 0.25, 0.5, 0.75 and reaches 1 after four frames (0.5 s).
        using var host = WithObject(() => Lamp(0f, 1f, speed: 2f), out var lamp);
        var light = lamp.GetComponent<Light>()!;
        var v = new List<float> { light.Intensity };
        for (int i = 0; i < 7; i++)
        {
            host.Frame(0.125);
            v.Add(light.Intensity);
        }
        float step = v[2] - v[1];
        Assert.Equal(2f, v[0]);
        Assert.Equal(v[0], v[1]); // the scene's start had no frame time, so t = 0 is drawn twice
        Assert.NotEqual(0f, step);
        Assert.Equal(2f * step, v[3] - v[1], 1e-5f);
        Assert.Equal(3f * step, v[4] - v[1], 1e-5f); // the last step drawn is t = 0.75: the target is never shown
        Assert.Equal(v[4], v[5]); // one more frame's wait
        Assert.Equal(v[4], v[6]); // the next transition starts from there at t = 0
        Assert.NotEqual(v[6], v[7]);
    }

    [Fact]
    public void A_light_animation_without_a_light_does_nothing_and_says_so_once()
    {
        using var host = WithObject(() =>
        {
            var go = new GameObject("Torch");
            go.AddComponent<LightAnimation>();
            return go;
        }, out var torch);
        host.Frames(30);
        Assert.Equal(Vector3.Zero, torch.Transform.Position);
        Assert.Single(Log.Lines, l => l.Contains("LightAnimation on Torch", StringComparison.Ordinal));
    }

    [Fact]
    public void The_beacon_blinks_red_first_and_turns_its_lights_in_opposite_directions()
    {
        PolicelightEffect? beacon = null;
        using var host = WithObject(() =>
        {
            var root = new GameObject("Beacon");
            var red = new GameObject("Red", root.Transform).AddComponent<Light>();
            var blue = new GameObject("Blue", root.Transform).AddComponent<Light>();
            var redGlow = new GameObject("RedGlow", root.Transform);
            var blueGlow = new GameObject("BlueGlow", root.Transform);
            beacon = root.AddComponent<PolicelightEffect>(p =>
            {
                p.redlight = red;
                p.bluelight = blue;
                p.redli = redGlow;
                p.blueli = blueGlow;
                p.speed = 90;
            });
            return root;
        }, out _);
        var redGlow = beacon!.redli!;
        var blueGlow = beacon.blueli!;

        for (int frame = 1; frame <= 6; frame++)
        {
            host.Frame();
            bool redTurn = frame % 2 == 1;
            Assert.Equal(redTurn, redGlow.ActiveSelf);
            Assert.Equal(!redTurn, blueGlow.ActiveSelf);
        }
        float turned = 6f * (float)HeadlessHost.FrameSeconds * 90f;
        Assert.Equal(turned, beacon.redtemp.Y, 1e-3f);
        Assert.Equal(-turned, beacon.bluetemp.Y, 1e-3f);
        Assert.Equal(turned, beacon.redlight!.Transform.EulerAngles.Y, 1e-2f);
        Assert.Equal(360f - turned, beacon.bluelight!.Transform.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void The_beacon_at_speed_0_blinks_but_does_not_turn()
    {
        PolicelightEffect? beacon = null;
        using var host = WithObject(() =>
        {
            var root = new GameObject("Beacon");
            beacon = root.AddComponent<PolicelightEffect>(p =>
            {
                p.redlight = new GameObject("Red", root.Transform).AddComponent<Light>();
                p.bluelight = new GameObject("Blue", root.Transform).AddComponent<Light>();
                p.redli = new GameObject("RedGlow", root.Transform);
                p.blueli = new GameObject("BlueGlow", root.Transform);
            });
            return root;
        }, out _);
        host.Frame();
        Assert.True(beacon!.redli!.ActiveSelf);
        Assert.False(beacon.blueli!.ActiveSelf);
        host.Frames(59);
        Assert.Equal(Quaternion.Identity, beacon.redlight!.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, beacon.bluelight!.Transform.Rotation);
        Assert.False(beacon.redli.ActiveSelf); // 60 frames: blue's turn
    }

    [Fact]
    public void A_float_bobs_by_magnitude_times_cos_of_time_each_frame()
    {
        using var host = WithObject(() =>
        {
            var go = new GameObject("Float");
            go.Transform.Position = new Vector3(1, 0.5f, 2);
            go.AddComponent<BouyancySimple>(b => b.frequencyMin = b.frequencyMax = 1.5f);
            return go;
        }, out var buoy);
        Assert.Equal(1.5f, buoy.GetComponent<BouyancySimple>()!.randomInterval);

        float expected = 0.5f;
        for (int i = 0; i < 240; i++)
        {
            host.Frame(i % 3 == 0 ? 1 / 30.0 : 1 / 60.0); // uneven frames: the sum depends on them
            expected += 0.0025f * MathF.Cos((float)Time.SinceStart * 1.5f);
            Assert.Equal(expected, buoy.Transform.Position.Y, 1e-4f);
        }
        Assert.Equal(new Vector2(1, 2), new Vector2(buoy.Transform.Position.X, buoy.Transform.Position.Z));
    }

    [Fact]
    public void A_floats_frequency_is_drawn_between_its_bounds()
    {
        using var host = WithObject(() =>
        {
            var root = new GameObject("Floats");
            for (int i = 0; i < 50; i++)
            {
                new GameObject("Float " + i, root.Transform).AddComponent<BouyancySimple>();
            }
            return root;
        }, out var floats);
        var drawn = floats.GetComponentsInChildren<BouyancySimple>().Select(b => b.randomInterval).ToList();
        Assert.All(drawn, f => Assert.InRange(f, 1f, 2f));
        Assert.True(drawn.Distinct().Count() > 40);
    }

    [Fact]
    public void A_tumbleweed_takes_a_random_size_within_its_spread_on_all_three_axes()
    {
        using var host = WithObject(() =>
        {
            var root = new GameObject("Weeds");
            for (int i = 0; i < 40; i++)
            {
                var weed = new GameObject("Weed " + i, root.Transform);
                weed.Transform.LocalScale = new Vector3(2f, 5f, 7f);
                weed.AddComponent<TumbleweedScript>(t => t.SizeRandomize = i == 0 ? 0f : 0.5f);
            }
            return root;
        }, out var weeds);
        var all = weeds.GetComponentsInChildren<TumbleweedScript>();
        Assert.Equal(new Vector3(2f), all[0].Transform.LocalScale);
        foreach (var weed in all)
        {
            Assert.InRange(weed._scale, 2f * 0.85f, 2f * 1.5f);
            Assert.Equal(new Vector3(weed._scale), weed.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_gust_draws_its_force_angle_and_interval_within_bounds_and_schedules_the_next()
    {
        using var host = WithObject(() => new GameObject("Weed"), out var go);
        var weed = go.AddComponent<TumbleweedScript>();
        weed.PhysicalObj = go.Transform.GameObject.AddComponent<MeshRenderer>(); // any component stands for the body here

        for (int i = 0; i < 100; i++)
        {
            weed.CancelInvoke();
            weed.AddForce();
            Assert.InRange(weed._windForce, 15f, 30f);
            Assert.InRange(weed._windDirection, 0f, 180f);
            Assert.Equal(new Vector3(MathF.Cos(weed._windDirection), 0.5f, MathF.Sin(weed._windDirection)), weed.direction);
            Assert.InRange(weed._interval, 1f, 2f);
            Assert.True(weed.IsInvoking(nameof(TumbleweedScript.AddForce)));
        }
    }

    [Fact]
    public void A_tumbleweed_without_wind_schedules_nothing_and_one_with_a_fixed_angle_blows_along_it_in_radians()
    {
        using var host = WithObject(() => new GameObject("Weed"), out var go);
        var weed = go.AddComponent<TumbleweedScript>(t => t.WindForce = 0f);
        weed.PhysicalObj = go.AddComponent<MeshRenderer>();

        weed.AddForce();
        Assert.False(weed.IsInvoking(nameof(TumbleweedScript.AddForce)));
        Assert.Equal(Vector3.Zero, weed.direction);

        weed.WindForce = 30f;
        weed.DirectionRandomize = 0f;
        weed.AddForce();
        Assert.Equal(180f, weed._windDirection);
        Assert.Equal(new Vector3(MathF.Cos(180f), 0.5f, MathF.Sin(180f)), weed.direction);
        Assert.Equal(-0.59846f, weed.direction.X, 1e-4f); // radians, not degrees (which would give -1, 0)
        Assert.Equal(-0.80115f, weed.direction.Z, 1e-4f);
    }

    [Fact]
    public void Gusts_with_no_interval_come_once_a_frame_instead_of_locking_the_frame()
    {
        using var host = WithObject(() => new GameObject("Weed"), out var go);
        var weed = go.AddComponent<TumbleweedScript>(t => t.ForceInterval = 0f);
        host.Frame(); // its start
        weed.PhysicalObj = go.AddComponent<MeshRenderer>();
        weed.AddForce();

        var angles = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            angles.Add(weed._windDirection);
        }
        Assert.Equal(5, angles.Distinct().Count());
        Assert.True(weed.IsInvoking(nameof(TumbleweedScript.AddForce)));
    }

    [Fact]
    public void A_wind_volume_takes_its_objects_forward_direction_at_the_start()
    {
        using var host = WithObject(() =>
        {
            var go = new GameObject("Wind");
            go.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
            go.AddComponent<Sandstorm>();
            return go;
        }, out var wind);
        var storm = wind.GetComponent<Sandstorm>()!;
        Assert.Equal(5f, storm.WindForce);
        Assert.Equal(wind.Transform.Forward.X, storm.WindDirection.X, 1e-6f);
        Assert.Equal(wind.Transform.Forward.Z, storm.WindDirection.Z, 1e-6f);
        Assert.Equal(1f, storm.WindDirection.Length(), 1e-6f);
    }

    [Fact]
    public void The_hidden_pointer_comes_back_for_esc_a_pause_and_the_end_of_the_scene()
    {
        using var host = WithObject(() =>
        {
            var go = new GameObject("Pointer");
            go.AddComponent<HideCursor>();
            return go;
        }, out var holder);
        var keys = new KeyPresses();
        host.Engine.InputSource = keys;
        Assert.Equal((false, CursorLockMode.Locked), (Cursor.Visible, Cursor.LockState));

        keys.Presses.Enqueue(Key.Escape);
        host.Frame();
        Assert.Equal((true, CursorLockMode.None), (Cursor.Visible, Cursor.LockState));
        keys.Presses.Enqueue(Key.Escape);
        host.Frames(2);
        Assert.Equal((false, CursorLockMode.Locked), (Cursor.Visible, Cursor.LockState));

        Time.TimeScale = 1e-4f; // the pause menu or an outcome panel
        host.Frame();
        Assert.True(Cursor.Visible);
        Time.TimeScale = 1f; // resumed by a button
        host.Frame();
        Assert.False(Cursor.Visible);

        Application.RaisePause(true);
        host.Frame();
        Assert.True(Cursor.Visible);
        Application.RaisePause(false);
        host.Frame();
        Assert.False(Cursor.Visible);

        GameObject.Destroy(holder);
        host.Frame();
        Assert.Equal((true, CursorLockMode.None), (Cursor.Visible, Cursor.LockState));
    }
}
