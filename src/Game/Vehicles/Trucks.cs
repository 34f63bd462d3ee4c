using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Vehicles;

/// <summary>
/// The three drivable trucks: the figures the showroom shows for each, and the one formula that turns those
/// figures into how the truck drives.
/// <para>
/// Top speed (km/h, at the red line in top gear) = 80 + 1.2 × Speed.<br/>
/// Peak engine power (W per kg of truck) = 48 + 1.0 × Power, where Power is the truck's base power figure plus the
/// engine choice's bonus (10, 15 or 20).<br/>
/// Pull off the line (share of the truck's weight it pushes with at full throttle from a standstill) = 0.4 + 0.009 ×
/// Acceleration: a shorter first gear. Past the grip of loose ground (sand, mud) the wheels spin.
/// </para>
/// Each term only grows with its figure, so a higher figure always drives better on its own axis.
/// </summary>
public static class Trucks
{
    /// <summary>The showroom's figures of one truck and the mass of its model.</summary>
    public readonly record struct Figures(int Speed, int Acceleration, int BasePower, float Mass);

    /// <summary>Truck 0 the free all-rounder, truck 1 the fast one, truck 2 the quick one (the showroom's figures).</summary>
    public static readonly Figures[] All =
    [
        new(28, 35, 20, 1600f),
        new(45, 32, 40, 2100f),
        new(40, 50, 55, 1500f),
    ];

    public static float TopSpeedKmh(int speed) => 80f + 1.2f * speed;

    public static float PowerPerKg(int power) => 48f + 1.0f * power;

    public static float LaunchPull(int acceleration) => 0.4f + 0.009f * acceleration;

    /// <summary>The engine choice's power bonus as stored (10, 15, 20; 0 before the garage first sets it), held to 0..20.</summary>
    public static int EngineBonus(int stored) => Math.Clamp(stored, 0, 20);

    /// <summary>Gives <paramref name="v"/> truck <paramref name="index"/>'s drive and chassis, with the engine's bonus.</summary>
    public static void Apply(Vehicle v, int index, int engineBonus)
    {
        var f = All[Math.Clamp(index, 0, All.Length - 1)];
        v.Mass = f.Mass;
        // Springs, dampers and bars in proportion to the weight they carry: every truck rides alike.
        float scale = f.Mass / 1600f;
        v.SpringStiffness = 16000f * scale;
        v.DamperStrength = 2400f * scale;
        v.ReboundDamping = 6400f * scale;
        v.BumpStopStiffness = 180000f * scale;
        v.BumpStopDamping = 14000f * scale;
        v.AntiRollStiffness = 2000f * scale;
        v.BrakeForce = 19000f * scale;
        v.HandbrakeForce = 7000f * scale;
        int power = f.BasePower + EngineBonus(engineBonus);
        v.SetDrive(TopSpeedKmh(f.Speed), PowerPerKg(power) * f.Mass / 1000f, LaunchPull(f.Acceleration));
    }

    /// <summary>
    /// Truck <paramref name="index"/> on <paramref name="car"/>: the model as its body, the drive of its figures,
    /// the model standing where the wheels meet the ground under the truck's own weight.
    /// </summary>
    /// <summary>Where a truck's model stands in its object: at the wheels' contact under the truck's own weight.</summary>
    public static float ModelHeight(Vehicle v) => v.MountHeight - (v.SuspensionRestLength - v.StaticSag()) - v.WheelRadius;

    public static Vehicle Build(int index, GameObject car, int engineBonus)
    {
        var model = VehicleModels.Build(index, car.Transform, wheels: false);
        var vehicle = car.AddComponent<Vehicle>(v =>
        {
            v.TrackHalfWidth = model.TrackHalfWidth;
            v.FrontAxle = model.FrontAxle;
            v.RearAxle = model.RearAxle;
            v.WheelRadius = model.WheelRadius;
            v.WheelWidth = model.WheelWidth;
            Apply(v, index, engineBonus);
            float ground = ModelHeight(v);
            model.Root.Transform.LocalPosition = new Vector3(0, ground, 0);
            v.BodySize = model.BodySize;
            v.BodyCenter = model.BodyCentre + new Vector3(0, ground, 0);
            v.BodyMaterial = VehicleMaterials.Body(index);
            v.WheelMaterial = VehicleMaterials.Wheel(index);
        });
        // The model is the body; the vehicle's own plain boxes stay hidden, its wheels (in the shared tyre material) turn.
        foreach (var part in new[] { "Body", "Cab" })
        {
            if (car.Transform.Find(part)?.GameObject.GetComponent<MeshRenderer>() is { } plain)
            {
                plain.Visible = false;
            }
        }
        foreach (var wheel in vehicle.Wheels)
        {
            if (wheel.Visual is { } visual)
            {
                VehicleModels.HubCap(visual.Transform, model.WheelRadius, model.WheelWidth);
            }
        }
        return vehicle;
    }
}
