using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;
using static OffroadStunts.Game.Classic.ClassicSceneKit;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// The classic flow's two vehicle models, built from primitives: model 0 a red pickup, model 1 a blue
/// monster truck standing higher on big wheels (so the placement table lifts it by <c>UpValue</c>).
/// Each model is a holder whose local +Z is the nose, the heading the placement table's angles give; the
/// drivable truck inside it is turned round, because the vehicle drives along its own -Z.
/// </summary>
internal static class ClassicVehicles
{
    public const string PickupName = "Pickup";
    public const string MonsterTruckName = "MonsterTruck";

    private sealed record Part(string Name, Vector3 Size, Func<Parts, Material> Material, Vector3 Position);

    private sealed record TruckShape(
        string Name, float Mass, Vector3 BodySize, Vector3 BodyCenter, float Track, float Axle, float MountHeight,
        float WheelRadius, float WheelWidth, float RestLength, float Travel, float Torque, Func<Parts, Material> Paint, Part[] Body)
    {
        /// <summary>Height of the truck's origin over flat ground with the springs at rest.</summary>
        public float RideHeight => WheelRadius + RestLength - MountHeight;
    }

    private sealed class Parts
    {
        public readonly Material PickupBody = Lit("ClassicPickupBody", new Color(0.8f, 0.12f, 0.1f));
        public readonly Material MonsterBody = Lit("ClassicMonsterBody", new Color(0.15f, 0.35f, 0.85f));
        public readonly Material Chassis = Lit("ClassicChassis", new Color(0.22f, 0.22f, 0.24f));
        public readonly Material Glass = Lit("ClassicGlass", new Color(0.15f, 0.2f, 0.25f));
        public readonly Material Tyre = new("ClassicTyre", Color.White, ProceduralTextures.Tread(rubber: new Color(0.09f, 0.09f, 0.09f), groove: new Color(0.03f, 0.03f, 0.03f)));
        public readonly Material Rim = Lit("ClassicRim", new Color(0.75f, 0.75f, 0.78f));
        public readonly Material Lamp = Glow("ClassicLamp", new Color(1f, 1f, 0.8f));
        public readonly Material TailLamp = Glow("ClassicTailLamp", new Color(0.9f, 0.1f, 0.1f));
    }

    private static readonly Lazy<Parts> Shared = new(() => new Parts());

    // Part positions are in the truck's own frame: nose towards -Z, origin at the centre of mass.
    private static readonly TruckShape Pickup = new(
        PickupName, 1600f, new Vector3(1.9f, 0.9f, 4.2f), new Vector3(0, 0.55f, 0), 0.88f, 1.35f, 0.1f, 0.42f, 0.32f, 0.45f, 0.3f, 340f,
        p => p.PickupBody,
        [
            new("Hull", new(1.95f, 0.75f, 4.3f), p => p.PickupBody, new(0, 0.5f, 0)),
            new("Cabin", new(1.8f, 0.75f, 1.7f), p => p.PickupBody, new(0, 1.2f, -0.2f)),
            new("Windscreen", new(1.7f, 0.55f, 0.08f), p => p.Glass, new(0, 1.22f, -1.06f)),
            new("BedRailLeft", new(0.08f, 0.3f, 1.9f), p => p.Chassis, new(-0.93f, 1.0f, 1.15f)),
            new("BedRailRight", new(0.08f, 0.3f, 1.9f), p => p.Chassis, new(0.93f, 1.0f, 1.15f)),
            new("LampLeft", new(0.4f, 0.2f, 0.08f), p => p.Lamp, new(-0.65f, 0.55f, -2.17f)),
            new("LampRight", new(0.4f, 0.2f, 0.08f), p => p.Lamp, new(0.65f, 0.55f, -2.17f)),
            new("TailLeft", new(0.3f, 0.2f, 0.08f), p => p.TailLamp, new(-0.7f, 0.6f, 2.17f)),
            new("TailRight", new(0.3f, 0.2f, 0.08f), p => p.TailLamp, new(0.7f, 0.6f, 2.17f)),
        ]);

    private static readonly TruckShape Monster = new(
        MonsterTruckName, 2200f, new Vector3(2.2f, 1.1f, 4.0f), new Vector3(0, 1.2f, 0), 1.35f, 1.55f, 0.35f, 1.05f, 0.75f, 0.6f, 0.45f, 520f,
        p => p.MonsterBody,
        [
            new("Chassis", new(1.5f, 0.35f, 3.6f), p => p.Chassis, new(0, 0.5f, 0)),
            new("Hull", new(2.3f, 0.9f, 4.0f), p => p.MonsterBody, new(0, 1.25f, 0)),
            new("Cabin", new(2.0f, 0.85f, 1.8f), p => p.MonsterBody, new(0, 2.1f, 0.2f)),
            new("Windscreen", new(1.9f, 0.65f, 0.08f), p => p.Glass, new(0, 2.12f, -0.72f)),
            new("LampBar", new(1.6f, 0.18f, 0.18f), p => p.Lamp, new(0, 2.62f, -0.45f)),
            new("LampLeft", new(0.35f, 0.22f, 0.08f), p => p.Lamp, new(-0.8f, 1.3f, -2.02f)),
            new("LampRight", new(0.35f, 0.22f, 0.08f), p => p.Lamp, new(0.8f, 1.3f, -2.02f)),
            new("TailLeft", new(0.3f, 0.2f, 0.08f), p => p.TailLamp, new(-0.85f, 1.3f, 2.02f)),
            new("TailRight", new(0.3f, 0.2f, 0.08f), p => p.TailLamp, new(0.85f, 1.3f, 2.02f)),
        ]);

    private static readonly Quaternion TurnedRound = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Model 0 or 1 as a drivable truck in a holder at <paramref name="position"/>.</summary>
    public static GameObject Drivable(int model, Vector3 position)
    {
        var shape = model == 1 ? Monster : Pickup;
        var p = Shared.Value;
        var holder = Node(shape.Name, null, position);
        var truck = new GameObject("Truck", holder.Transform) { Tag = "Player" };
        truck.Transform.LocalRotation = TurnedRound;
        var vehicle = truck.AddComponent<Vehicle>(v =>
        {
            v.Mass = shape.Mass;
            v.BodySize = shape.BodySize;
            v.BodyCenter = shape.BodyCenter;
            v.TrackHalfWidth = shape.Track;
            v.FrontAxle = -shape.Axle;
            v.RearAxle = shape.Axle;
            v.MountHeight = shape.MountHeight;
            v.WheelRadius = shape.WheelRadius;
            v.WheelWidth = shape.WheelWidth;
            v.SuspensionRestLength = shape.RestLength;
            v.SuspensionTravel = shape.Travel;
            // Springs and dampers in proportion to the weight they carry.
            v.SpringStiffness = 42000f * shape.Mass / 1600f;
            v.DamperStrength = 4200f * shape.Mass / 1600f;
            // A linear spring, so the body sits where its parts are placed; rebound damped harder than bump.
            v.SpringProgression = 0f;
            v.ReboundDamping = 8400f * shape.Mass / 1600f;
            v.BumpStopStiffness = 180000f * shape.Mass / 1600f;
            v.BumpStopDamping = 14000f * shape.Mass / 1600f;
            v.AntiRollStiffness = 12000f * shape.Mass / 1600f;
            v.EngineTorque = shape.Torque;
            v.BodyMaterial = shape.Paint(p);
            v.WheelMaterial = p.Tyre;
        });
        // The truck's own plain body and cab give way to the model's parts; its wheels stay (they turn and steer).
        foreach (var plain in new[] { "Body", "Cab" })
        {
            if (truck.Transform.Find(plain)?.GameObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Visible = false;
            }
        }
        AddParts(shape, p, truck.Transform);
        // Its soft shadow on the ground, as the trucks of the main levels have.
        truck.AddComponent<BlobShadow>(b =>
        {
            b.HalfSize = new Vector2(shape.BodySize.X / 2 + 0.1f, shape.BodySize.Z / 2 + 0.1f);
            b.Offset = new Vector3(0, 0.2f, 0);
            b.Darkness = 0.72f;
        });
        var hub = MeshFactory.Cylinder(shape.WheelRadius * 0.55f, shape.WheelWidth + 0.02f, 12);
        foreach (var wheel in vehicle.Wheels)
        {
            if (wheel.Visual is { } visual)
            {
                Solid("Rim", visual.Transform, hub, p.Rim, Vector3.Zero);
            }
        }
        return holder;
    }

    /// <summary>Model 0 or 1 standing on the ground at <paramref name="position"/>, for show.</summary>
    public static GameObject Showpiece(int model, Vector3 position, float heading)
    {
        var shape = model == 1 ? Monster : Pickup;
        var p = Shared.Value;
        var holder = Node(shape.Name, null, position);
        holder.Transform.LocalEulerAngles = new Vector3(0, heading, 0);
        var truck = Node("Truck", holder.Transform, new Vector3(0, shape.RideHeight, 0));
        truck.Transform.LocalRotation = TurnedRound;
        AddParts(shape, p, truck.Transform);
        var tyre = MeshFactory.Cylinder(shape.WheelRadius, shape.WheelWidth, 18);
        var hub = MeshFactory.Cylinder(shape.WheelRadius * 0.55f, shape.WheelWidth + 0.02f, 12);
        int k = 0;
        foreach (float z in new[] { -shape.Axle, shape.Axle })
        {
            foreach (float x in new[] { -shape.Track, shape.Track })
            {
                var wheel = Solid($"Wheel {k++}", truck.Transform, tyre, p.Tyre, new Vector3(x, shape.MountHeight - shape.RestLength, z), new Vector3(0, 0, 90));
                Solid("Rim", wheel.Transform, hub, p.Rim, Vector3.Zero);
            }
        }
        return holder;
    }

    private static void AddParts(TruckShape shape, Parts p, Transform truck)
    {
        foreach (var part in shape.Body)
        {
            Solid(part.Name, truck, MeshFactory.Box(part.Size, part.Name), part.Material(p), part.Position);
        }
    }
}
