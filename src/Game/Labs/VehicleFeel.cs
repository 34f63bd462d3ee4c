using System.Numerics;
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Labs;

/// <summary>
/// Handling measured the way a road tester would, headless, on flat dirt: launch, top speed, braking, turning
/// circle, lean in a steady turn, landings off a kicker and a drop, and creep when parked on a slope. Each
/// manoeuvre runs in a fresh scene holding one of the game's trucks, built as the levels build it.
/// </summary>
public static class VehicleFeel
{
    /// <summary>What one truck measured.</summary>
    public sealed record Result
    {
        public float ZeroTo60 { get; init; } = float.NaN;
        public float ZeroTo100 { get; init; } = float.NaN;
        public float TopSpeedKmh { get; init; }
        public float Braking60 { get; init; } = float.NaN;
        public float TurningCircle { get; init; } = float.NaN;
        public float LeanAtHalfG { get; init; } = float.NaN;
        public Landing Kicker { get; init; }
        public Landing Drop { get; init; }
        public float Creep { get; init; } = float.NaN;
    }

    /// <summary>A landing: downward speed at first contact, the most upward speed after it, and whether all four wheels left the ground again.</summary>
    public readonly record struct Landing(float Down, float Up, bool LiftedOffAgain)
    {
        public float Ratio => Down > 0 ? MathF.Max(0, Up) / Down : float.NaN;
    }

    public const float G = 9.81f;

    /// <summary>Every figure of truck <paramref name="truck"/> (0, 1, 2) with the engine choice's bonus.</summary>
    public static Result Measure(int truck, int engineBonus = 10)
    {
        var (t60, t100, top) = Launch(truck, engineBonus);
        return new Result
        {
            ZeroTo60 = t60,
            ZeroTo100 = t100,
            TopSpeedKmh = top,
            Braking60 = Braking(truck, engineBonus),
            TurningCircle = TurningCircle(truck, engineBonus),
            LeanAtHalfG = Lean(truck, engineBonus),
            Kicker = Kicker(truck, engineBonus),
            Drop = Drop(truck, engineBonus),
            Creep = Creep(truck, engineBonus),
        };
    }

    /// <summary>Full throttle from rest for 70 s: seconds to 60 and 100 km/h and the highest speed reached.</summary>
    public static (float To60, float To100, float TopKmh) Launch(int truck, int engineBonus)
    {
        using var host = Host(truck, engineBonus, null);
        var v = Truck();
        host.Advance(1.5);
        float t60 = float.NaN, t100 = float.NaN, top = 0;
        for (int f = 0; f < 70 * 60; f++)
        {
            v.Drive(new DrivingInput { Throttle = 1, Steer = KeepStraight(v) });
            host.Frame();
            float kmh = v.SpeedKmh;
            top = MathF.Max(top, kmh);
            float t = (f + 1) / 60f;
            if (float.IsNaN(t60) && kmh >= 60)
            {
                t60 = t;
            }
            if (float.IsNaN(t100) && kmh >= 100)
            {
                t100 = t;
            }
        }
        return (t60, t100, top);
    }

    /// <summary>Metres from 60 km/h to a stop under full brake.</summary>
    public static float Braking(int truck, int engineBonus)
    {
        using var host = Host(truck, engineBonus, null);
        var v = Truck();
        host.Advance(1.5);
        for (int f = 0; f < 40 * 60 && v.SpeedKmh < 60; f++)
        {
            v.Drive(new DrivingInput { Throttle = 1, Steer = KeepStraight(v) });
            host.Frame();
        }
        var start = v.Transform.Position;
        for (int f = 0; f < 20 * 60 && v.Speed > 0.1f; f++)
        {
            v.Drive(new DrivingInput { Brake = 1, Steer = KeepStraight(v) });
            host.Frame();
        }
        return v.Speed > 0.1f ? float.NaN : Flat(v.Transform.Position - start).Length();
    }

    /// <summary>Diameter of the circle the outer front wheel draws at 10 km/h on full lock, metres.</summary>
    public static float TurningCircle(int truck, int engineBonus)
    {
        using var host = Host(truck, engineBonus, null);
        var v = Truck();
        host.Advance(1.5);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int f = 0; f < 30 * 60; f++)
        {
            v.Drive(HoldSpeed(v, 10, 1));
            host.Frame();
            if (f < 10 * 60)
            {
                continue;
            }
            // Turning right, the front left wheel runs outermost.
            var p = v.Wheels[0].ContactPoint;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return (maxX - minX + maxZ - minZ) / 2;
    }

    /// <summary>Body roll, degrees, when a slowly tightening turn at 60 km/h reaches 0.5 g sideways.</summary>
    public static float Lean(int truck, int engineBonus)
    {
        using var host = Host(truck, engineBonus, null);
        var v = Truck();
        host.Advance(1.5);
        for (int f = 0; f < 30 * 60 && v.SpeedKmh < 60; f++)
        {
            v.Drive(new DrivingInput { Throttle = 1, Steer = KeepStraight(v) });
            host.Frame();
        }
        float lateral = 0, roll = 0;
        const float Smooth = 0.1f;
        for (int f = 0; f < 20 * 60; f++)
        {
            float steer = MathF.Min(1, f / (20f * 60f));
            v.Drive(HoldSpeed(v, 60, steer));
            host.Frame();
            var up = v.Transform.Up;
            float yawRate = Vector3.Dot(v.Body.AngularVelocity, up);
            lateral += (MathF.Abs(v.ForwardSpeed * yawRate) - lateral) * Smooth;
            roll += (MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(v.Transform.Right, Vector3.UnitY), -1, 1))) * 180f / MathF.PI - roll) * Smooth;
            if (lateral >= 0.5f * G)
            {
                return roll;
            }
        }
        return float.NaN;
    }

    /// <summary>The most the body leans (degrees) when the wheel is thrown to full lock at <paramref name="kmh"/> on flat dirt and held for 4 s.</summary>
    public static float FullLockLean(int truck, int engineBonus, float kmh)
    {
        using var host = Host(truck, engineBonus, null);
        var v = Truck();
        host.Advance(1.5);
        for (int f = 0; f < 40 * 60 && v.SpeedKmh < kmh; f++)
        {
            v.Drive(new DrivingInput { Throttle = 1, Steer = KeepStraight(v) });
            host.Frame();
        }
        float worst = 0;
        for (int f = 0; f < 4 * 60; f++)
        {
            v.Drive(new DrivingInput { Throttle = 1, Steer = 1 });
            host.Frame();
            worst = MathF.Max(worst, v.TiltDegrees);
        }
        return worst;
    }

    /// <summary>Off an 8° kicker 14 m long at 80 km/h onto flat dirt.</summary>
    public static Landing Kicker(int truck, int engineBonus)
    {
        const float Angle = 8f * MathF.PI / 180f, Length = 14f;
        using var host = Host(truck, engineBonus, _ =>
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Angle);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var mid = new Vector3(0, MathF.Sin(Angle) * Length / 2, -300 - MathF.Cos(Angle) * Length / 2);
            Box("Kicker", mid - up * 0.5f, rot, new Vector3(10, 1, Length), SurfaceKind.Rock);
        });
        var v = Truck();
        v.Body.Velocity = new Vector3(0, 0, -80 / 3.6f);
        return Fly(host, v, 80, -300 - MathF.Cos(Angle) * Length);
    }

    /// <summary>Off the edge of a deck 6 m high at 36 km/h onto flat dirt.</summary>
    public static Landing Drop(int truck, int engineBonus)
    {
        const float Height = 6f;
        using var host = Host(truck, engineBonus, _ =>
            Box("Deck", new Vector3(0, Height / 2, 40 - 60), Quaternion.Identity, new Vector3(10, Height, 120), SurfaceKind.Rock));
        var v = Truck();
        v.Teleport(v.Transform.Position + Vector3.UnitY * Height, Quaternion.Identity);
        v.Body.Velocity = new Vector3(0, 0, -10f);
        return Fly(host, v, 36, -80f);
    }

    /// <summary>Metres the parked truck moves in 10 s on a 20° dirt slope, the worse of nose uphill and side on.</summary>
    public static float Creep(int truck, int engineBonus)
    {
        float worst = 0;
        foreach (float heading in (float[])[0, 90])
        {
            const float Angle = 20f * MathF.PI / 180f;
            var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Angle);
            using var host = Host(truck, engineBonus, _ => Box("Slope", new Vector3(0, 0, 500) - Vector3.Transform(Vector3.UnitY, slope) * 0.5f, slope, new Vector3(40, 1, 80), SurfaceKind.Dirt));
            var v = Truck();
            var rot = slope * Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
            float stand = v.SuspensionRestLength - v.StaticSag() + v.WheelRadius - v.MountHeight + 0.03f;
            v.Teleport(new Vector3(0, 0, 500) + Vector3.Transform(Vector3.UnitY, slope) * stand, rot);
            host.Advance(0.5);
            var start = v.Transform.Position;
            host.Advance(10);
            worst = MathF.Max(worst, Vector3.Distance(start, v.Transform.Position));
        }
        return worst;
    }

    private static Landing Fly(HeadlessHost host, Vehicle v, float kmh, float edgeZ)
    {
        bool flying = false;
        float lastVy = 0, down = 0, up = float.NegativeInfinity;
        int landedFrames = -1;
        bool again = false;
        for (int f = 0; f < 30 * 60; f++)
        {
            bool past = v.Transform.Position.Z < edgeZ + 1;
            v.Drive(past ? default : HoldSpeed(v, kmh, KeepStraight(v)));
            host.Frame();
            float vy = v.Body.Velocity.Y;
            if (landedFrames < 0)
            {
                if (past && v.IsAirborne)
                {
                    flying = true;
                }
                else if (flying && v.GroundedWheels > 0)
                {
                    down = -lastVy;
                    landedFrames = 0;
                }
            }
            else
            {
                landedFrames++;
                up = MathF.Max(up, vy);
                again |= v.IsAirborne;
                if (landedFrames > 3 * 60)
                {
                    break;
                }
            }
            lastVy = vy;
        }
        return landedFrames < 0 ? new Landing(float.NaN, float.NaN, true) : new Landing(down, up, again);
    }

    /// <summary>Throttle or brake towards a speed, with the given steer.</summary>
    private static DrivingInput HoldSpeed(Vehicle v, float kmh, float steer)
    {
        float error = kmh - v.ForwardSpeed * 3.6f;
        return new DrivingInput
        {
            Throttle = Math.Clamp(error * 0.15f + 0.25f, 0, 1),
            Brake = error < -4 ? Math.Clamp(-error * 0.05f, 0, 1) : 0,
            Steer = steer,
        };
    }

    /// <summary>A driver's small corrections to stay on the line x = 0, heading -Z.</summary>
    private static float KeepStraight(Vehicle v)
    {
        var f = v.Transform.Forward;
        float heading = MathF.Atan2(f.X, -f.Z);
        return Math.Clamp(-2f * heading - 0.05f * v.Transform.Position.X, -0.3f, 0.3f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vehicle Truck() => GameObject.Find("Truck")!.GetComponent<Vehicle>()!;

    /// <summary>A fresh world: 5 km of flat dirt along -Z, anything <paramref name="extra"/> adds, the truck at rest at the origin.</summary>
    private static HeadlessHost Host(int truck, int engineBonus, Action<Scene>? extra)
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "vehicle-feel", scene =>
        {
            Box("Ground", new Vector3(0, -0.5f, -2000), Quaternion.Identity, new Vector3(600, 1, 5000), SurfaceKind.Dirt);
            extra?.Invoke(scene);
            var car = new GameObject("Truck");
            var v = Trucks.Build(truck, car, engineBonus);
            car.Transform.Position = new Vector3(0, v.SuspensionRestLength - v.StaticSag() + v.WheelRadius - v.MountHeight + 0.02f, 0);
            v.ReadsPlayerInput = false;
        });
        var host = new HeadlessHost(scenes);
        host.Start(0);
        return host;
    }

    private static void Box(string name, Vector3 position, Quaternion rotation, Vector3 size, SurfaceKind surface)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Surface = surface;
        });
    }
}
