/*
 * Checks the scenery effects (wandering lights, a beacon, floats, tumbleweeds, a wind volume,
 * sleeping bodies and the hidden pointer) by stepping a headless host and reading the components'
 * state after each frame. Most tests build one object in a callback through WithObject, set its
 * component's fields there, and get the object back once the scene has started. Random effects are
 * held to their bounds or pinned by giving them no spread, while the deterministic ones are
 * compared with a sum worked out beside them. Time, Cursor and Log are read as statics and not
 * through the host.
 */
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Tests.Support;
using static OffroadStunts.Tests.Effects.EffectsFixture;

namespace OffroadStunts.Tests.Effects;

public class AmbientEffectsTests
{
    /// <summary>
    /// The tests repeat this position and the intensity of 2 as the centre of their expected
    /// ranges, so a change here must be made there too.
    /// </summary>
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
            // The spread is a share of the starting intensity: with 0.4 the light stays between
            // 1.2 and 2.8. The small margin is for float rounding.
            Assert.InRange(light.Intensity, 2f * (1 - spread) - 1e-5f, 2f * (1 + spread) + 1e-5f);
        }
        Assert.Equal(2f, lamp.GetComponent<LightAnimation>()!.StartIntensity);
        // Still, or moving on all but the one held frame per transition (600 frames, 12 + 1 frames each).
        Assert.True(radius == 0f ? positions.Count == 1 : positions.Count > 500, $"{positions.Count} positions");
        // The value repeats twice in each 13-frame transition, on the held frame and again at the
        // next t = 0. That leaves about 11 new values in 13 frames, or some 507 in 600, so the
        // floor of 500 has little room: a change of speed or frame length needs a new count.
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
            // 0.125 has an exact binary form, so the four additions of 0.25 reach 1 exactly and
            // the transition ends on the expected frame.
            host.Frame(0.125);
            v.Add(light.Intensity);
        }
        float step = v[2] - v[1];
        Assert.Equal(2f, v[0]);
        Assert.Equal(v[0], v[1]); // the scene's start had no frame time, so t = 0 is drawn twice
        // Without this the checks below would also hold for a light that never changed, with every
        // difference zero.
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
        // Single fails on no match as well as on a second one, so the 30 frames also prove that
        // the message is not repeated.
        Assert.Single(Log.Lines, l => l.Contains("LightAnimation on Torch", StringComparison.Ordinal));
    }

    [Fact]
    public void The_beacon_blinks_red_first_and_turns_its_lights_in_opposite_directions()
    {
        // Kept outside the callback because WithObject hands back only the root object, and the
        // test needs the component's own fields.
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
            // Red holds the odd frames and blue the even ones, with a swap on each frame whatever
            // its length.
            bool redTurn = frame % 2 == 1;
            Assert.Equal(redTurn, redGlow.ActiveSelf);
            Assert.Equal(!redTurn, blueGlow.ActiveSelf);
        }
        // The speed is in degrees a second: six frames at 60 a second and speed 90 make 9 degrees.
        float turned = 6f * (float)HeadlessHost.FrameSeconds * 90f;
        Assert.Equal(turned, beacon.redtemp.Y, 1e-3f);
        Assert.Equal(-turned, beacon.bluetemp.Y, 1e-3f);
        Assert.Equal(turned, beacon.redlight!.Transform.EulerAngles.Y, 1e-2f);
        // The angle is read back within one positive turn, so the blue light's -9 degrees appears
        // as 351.
        Assert.Equal(360f - turned, beacon.bluelight!.Transform.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void The_beacon_at_speed_0_blinks_but_does_not_turn()
    {
        PolicelightEffect? beacon = null;
        using var host = WithObject(() =>
        {
            var root = new GameObject("Beacon");
            // Speed is not set here, so the test also relies on its default being 0.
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // under a parent that is moved, tilted and scaled: the bob is still in world height
    public void A_float_bobs_by_magnitude_times_cos_of_time_each_frame(bool parented)
    {
        using var host = WithObject(() =>
        {
            var pool = new GameObject("Pool");
            if (parented)
            {
                pool.Transform.Position = new Vector3(5, -1, 3);
                pool.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
                pool.Transform.LocalScale = new Vector3(2f, 0.5f, 3f);
            }
            var go = new GameObject("Float", parented ? pool.Transform : null);
            // A world position set after the parent is given, so the float starts at height 0.5 in
            // both cases and one expected sum serves them.
            go.Transform.Position = new Vector3(1, 0.5f, 2);
            // Equal bounds leave the random draw a single outcome, which lets the test work out
            // the cosine itself.
            go.AddComponent<BouyancySimple>(b => b.frequencyMin = b.frequencyMax = 1.5f);
            return go;
        }, out var buoy);
        Assert.Equal(1.5f, buoy.GetComponent<BouyancySimple>()!.randomInterval);

        float expected = 0.5f;
        for (int i = 0; i < 240; i++)
        {
            host.Frame(i % 3 == 0 ? 1 / 30.0 : 1 / 60.0); // uneven frames: the sum depends on them
            // The height is a running sum of one term per frame, not a function of time alone, and
            // the time is read after the frame has advanced it. The first frame ends at 1/30 s, so
            // it adds 0.0025 * cos(0.05), nearly the full 0.0025.
            expected += 0.0025f * MathF.Cos((float)Time.SinceStart * 1.5f);
            Assert.Equal(expected, buoy.Transform.Position.Y, 1e-4f);
        }
        var flat = new Vector2(buoy.Transform.Position.X, buoy.Transform.Position.Z);
        if (parented)
        {
            // Each world move goes through the tilted, scaled parent and back, which costs some
            // rounding; without a parent, X and Z must stay exactly the same.
            Assert.True(Vector2.Distance(new Vector2(1, 2), flat) < 1e-4f, $"drifted to {flat}");
        }
        else
        {
            Assert.Equal(new Vector2(1, 2), flat);
        }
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
        // Shows that each float draws for itself instead of sharing one frequency. Fifty floats
        // could repeat a value by chance, hence 40 and not 50.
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
                // Three different values show which axis counts: the size starts from X alone and
                // replaces the other two, so with no spread (2, 5, 7) becomes (2, 2, 2).
                weed.Transform.LocalScale = new Vector3(2f, 5f, 7f);
                weed.AddComponent<TumbleweedScript>(t => t.SizeRandomize = i == 0 ? 0f : 0.5f);
            }
            return root;
        }, out var weeds);
        var all = weeds.GetComponentsInChildren<TumbleweedScript>();
        Assert.Equal(new Vector3(2f), all[0].Transform.LocalScale);
        foreach (var weed in all)
        {
            // The range is not even about the base: with a base of 2 and a spread of 0.5 it runs
            // from 1.7, 15% down, to 3, 50% up.
            Assert.InRange(weed._scale, 2f * 0.85f, 2f * 1.5f);
            Assert.Equal(new Vector3(weed._scale), weed.Transform.LocalScale);
        }
    }

    /// <summary>A tumbleweed with a real body, floating (no gravity) so only the gusts move it.</summary>
    private static GameObject Weed(Action<TumbleweedScript>? init = null, float mass = 2f)
    {
        var go = new GameObject("Weed");
        go.Transform.Position = new Vector3(0, 50, 0);
        go.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        go.AddComponent<Rigidbody>(b => { b.Mass = mass; b.UseGravity = false; b.AngularDrag = 0f; });
        // The component's type is inferred from the callback's parameter; a null callback leaves
        // its fields at their defaults.
        go.AddComponent(init);
        return go;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(40f)]
    public void Each_gust_is_an_acceleration_drawn_within_its_bounds_and_schedules_the_next(float mass)
    {
        using var host = WithObject(() => Weed(mass: mass), out var go);
        var weed = go.GetComponent<TumbleweedScript>()!;
        var body = go.GetComponent<Rigidbody>()!;
        Assert.Same(body, weed.PhysicalObj);

        for (int gust = 0; gust < 20; gust++)
        {
            // The first gust is due at once; each later one after its interval. Its push acts on the next step.
            float last = weed._windForce;
            // A gust is noticed by its newly drawn force. The longest interval is 2 seconds, so
            // 2.1 leaves a few frames to spare.
            Assert.True(host.RunUntil(() => weed._windForce != last, 2.1));
            Assert.InRange(weed._windForce, 15f, 30f);
            Assert.InRange(weed._windDirection, 0f, 180f);
            Assert.Equal(new Vector3(MathF.Cos(weed._windDirection), 0.5f, MathF.Sin(weed._windDirection)), weed.direction);
            Assert.InRange(weed._interval, 1f, 2f);
            Assert.True(weed.IsInvoking(nameof(TumbleweedScript.AddForce)));
            // Read between the draw and the step that applies the push, so that the difference
            // holds this gust alone and none of the earlier ones.
            var before = body.Velocity;
            host.Frame();
            var gained = body.Velocity - before;
            var expected = weed._windForce * weed.direction * Time.FixedDeltaTime; // one step of acceleration, whatever the mass
            // The same bound must hold for masses 0.5 and 40: if the push were a plain force,
            // their gains would differ eighty times.
            Assert.True(Vector3.Distance(expected, gained) < 0.02f, $"gained {gained}, expected {expected}");
        }
    }

    [Fact]
    public void A_body_far_from_the_camera_sleeps_and_wakes_when_the_camera_comes_near()
    {
        Rigidbody? near = null, far = null;
        GameObject? camera = null;
        using var host = TestHost.WithScene(_ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(300, 1, 300));
            camera = new GameObject("Camera");
            camera.AddComponent<Camera>();
            // The camera starts at the origin, about 10 from one weed and 60 from the other.
            // Moving it to X = 55 makes that about 45 and 5, so the distance at which bodies fall
            // asleep must lie between 10 and 45 for both halves of the test to pass.
            Rigidbody Weed(float x)
            {
                var go = new GameObject("Weed " + x);
                go.Transform.Position = new Vector3(x, 0.4f, 0);
                go.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
                go.AddComponent<SleepWhenFar>();
                // Gusts this frequent keep pushing the near weed, so it does not come to rest and
                // fall asleep by itself.
                go.AddComponent<TumbleweedScript>(t => t.ForceInterval = 0.5f);
                return go.AddComponent<Rigidbody>();
            }
            near = Weed(10f);
            far = Weed(60f);
        });
        // A gust wakes a far body for a frame or two; it is asleep nearly all the time all the same.
        double Asleep(Rigidbody body)
        {
            // Steps the host by 120 frames as it counts, so each call also moves the scene on by
            // two seconds.
            int frames = 0;
            for (int i = 0; i < 120; i++)
            {
                host.Frame();
                frames += body.IsSleeping ? 1 : 0;
            }
            return frames / 120.0;
        }
        host.Advance(1);
        Assert.InRange(Asleep(far!), 0.8, 1.0);
        Assert.False(near!.IsSleeping);
        var resting = far!.Transform.Position;

        camera!.Transform.Position = new Vector3(55f, 2f, 0);
        // This call also gives the far body its two seconds near the camera, so the two checks
        // after it depend on it having run first.
        Assert.InRange(Asleep(near), 0.8, 1.0);
        Assert.False(far.IsSleeping);
        Assert.NotEqual(resting, far.Transform.Position); // awake, its gusts move it again
    }

    [Fact]
    public void A_tumbleweed_without_wind_schedules_nothing()
    {
        using var host = WithObject(() => Weed(t => t.WindForce = 0f), out var go);
        host.Advance(5);
        var weed = go.GetComponent<TumbleweedScript>()!;
        Assert.False(weed.IsInvoking(nameof(TumbleweedScript.AddForce)));
        Assert.Equal(Vector3.Zero, weed.direction);
        // With gravity off and no gust nothing acts on the body, so its velocity can be compared
        // with exact zero.
        Assert.Equal(Vector3.Zero, go.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void With_no_direction_spread_every_gust_blows_along_cos_sin_of_180_taken_as_radians()
    {
        using var host = WithObject(() => Weed(t => t.DirectionRandomize = 0f), out var go);
        var weed = go.GetComponent<TumbleweedScript>()!;
        var body = go.GetComponent<Rigidbody>()!;
        // Long enough for several gusts. They differ in strength but share one direction, so their
        // sum still points along it.
        host.Advance(6);
        Assert.Equal(180f, weed._windDirection);
        Assert.Equal(new Vector3(MathF.Cos(180f), 0.5f, MathF.Sin(180f)), weed.direction);
        Assert.Equal(-0.59846f, weed.direction.X, 1e-4f); // radians, not degrees (which would give -1, 0)
        Assert.Equal(-0.80115f, weed.direction.Z, 1e-4f);
        // Normalizing drops the speed, which depends on the random strengths, and leaves the
        // heading to compare.
        var heading = Vector3.Normalize(body.Velocity);
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(weed.direction)) > 0.9999f, $"moving along {heading}");
    }

    [Fact]
    public void A_tumbleweed_without_a_body_makes_no_gusts_and_says_so_once()
    {
        using var host = WithObject(() =>
        {
            var go = new GameObject("Bare weed");
            go.AddComponent<TumbleweedScript>();
            return go;
        }, out var bare);
        host.Advance(3);
        Assert.False(bare.GetComponent<TumbleweedScript>()!.IsInvoking(nameof(TumbleweedScript.AddForce)));
        Assert.Single(Log.Lines, l => l.Contains("TumbleweedScript on Bare weed", StringComparison.Ordinal));
    }

    [Fact]
    public void Gusts_with_no_interval_come_once_a_frame_instead_of_locking_the_frame()
    {
        using var host = WithObject(() => Weed(t => t.ForceInterval = 0f), out var go);
        var weed = go.GetComponent<TumbleweedScript>()!;
        var angles = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            angles.Add(weed._windDirection);
        }
        // Each gust draws a new direction, so five different angles in five frames mean that no
        // frame went without one.
        Assert.Equal(5, angles.Distinct().Count());
        Assert.True(weed.IsInvoking(nameof(TumbleweedScript.AddForce)));
    }

    [Fact]
    public void A_wind_volume_accelerates_bodies_inside_along_its_forward_axis_whatever_their_mass()
    {
        using var host = WithObject(() =>
        {
            var wind = new GameObject("Wind");
            wind.Transform.Position = new Vector3(0, 20, 0);
            wind.Transform.Rotation = EulerMath.FromEuler(0, 90, 0); // forward (-Z) turned onto -X
            // Centred at height 20 and 10 high, the volume spans heights 15 to 25, which leaves
            // out the body at 40. It is 40 long, and the bodies drift only about 2.5 in the second
            // tested, so they stay inside throughout.
            wind.AddComponent<BoxCollider>(c => { c.Size = new Vector3(40, 10, 40); c.IsTrigger = true; });
            wind.AddComponent<Sandstorm>();
            // Six units apart across the wind, so the two bodies feel the same push without
            // touching each other.
            Floating("Light", new Vector3(0, 20, 3), 0.5f);
            Floating("Heavy", new Vector3(0, 20, -3), 500f);
            Floating("Outside", new Vector3(0, 40, 0), 1f);
            var rock = new GameObject("Rock");
            rock.Transform.Position = new Vector3(5, 20, 0);
            rock.AddComponent<BoxCollider>(); // scenery inside the volume: nothing to push
            return wind;
        }, out var volume);
        var storm = volume.GetComponent<Sandstorm>()!;
        Assert.Equal(volume.Transform.Forward.X, storm.WindDirection.X, 1e-6f);
        Assert.Equal(1f, storm.WindDirection.Length(), 1e-6f);

        host.Frames(60);

        var light = GameObject.Find("Light")!.GetComponent<Rigidbody>()!.Velocity;
        var heavy = GameObject.Find("Heavy")!.GetComponent<Rigidbody>()!.Velocity;
        // The volume hears a body from the first step it overlaps; each push acts on the step after. The
        // engine's slight damping of every moving body takes a little off.
        float expected = 5f * 59 * Time.FixedDeltaTime;
        // About -4.9: an acceleration of 5 over 59 steps of a sixtieth of a second, along the -X
        // that the volume's forward axis was turned to.
        Assert.Equal(-expected, light.X, 0.1f);
        // Their masses differ a thousand times, so matching velocities show that the wind gives an
        // acceleration and not a force.
        Assert.Equal(light, heavy, new Near(1e-3f));
        Assert.Equal(0f, light.Y, 1e-4f);
        Assert.Equal(0f, light.Z, 1e-4f);
        Assert.Equal(Vector3.Zero, GameObject.Find("Outside")!.GetComponent<Rigidbody>()!.Velocity);

        static void Floating(string name, Vector3 at, float mass)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            go.AddComponent<Rigidbody>(b => { b.Mass = mass; b.UseGravity = false; });
        }
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash code. No
        /// hash of the components could promise that, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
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
        // The component has already hidden the pointer when the scene started; the key source only
        // has to be in place before the first press.
        host.Engine.InputSource = keys;
        Assert.Equal((false, CursorLockMode.Locked), (Cursor.Visible, Cursor.LockState));

        keys.Presses.Enqueue(Key.Escape);
        host.Frame();
        Assert.Equal((true, CursorLockMode.None), (Cursor.Visible, Cursor.LockState));
        // Esc works as a switch: the first press shows the pointer and the second hides it. The
        // pause checks below need it hidden again, or they would pass without any change.
        keys.Presses.Enqueue(Key.Escape);
        host.Frames(2);
        Assert.Equal((false, CursorLockMode.Locked), (Cursor.Visible, Cursor.LockState));

        // Time is nearly stopped but not at zero, so the component has to treat a very small scale
        // as a pause too.
        Time.TimeScale = 1e-4f; // the pause menu or an outcome panel
        host.Frame();
        Assert.True(Cursor.Visible);
        Time.TimeScale = 1f; // resumed by a button
        host.Frame();
        Assert.False(Cursor.Visible);

        // The application's own pause shows the pointer as well, here with the time scale still at
        // 1, so the two causes are checked apart.
        Application.RaisePause(true);
        host.Frame();
        Assert.True(Cursor.Visible);
        Application.RaisePause(false);
        host.Frame();
        Assert.False(Cursor.Visible);

        // The pointer's state is static and outlives the object, so the component must give it
        // back when destroyed, or the next scene would begin with it hidden and locked.
        GameObject.Destroy(holder);
        host.Frame();
        Assert.Equal((true, CursorLockMode.None), (Cursor.Visible, Cursor.LockState));
    }
}
