/*
 * Assembles the two classic trucks from boxes and cylinders under one root object each, and gives
 * the wheel radius and mass that belong to a finished model. Pickup and MonsterTruck place their
 * own body parts, then both call Wheels for the four tyres and rims. All trucks draw on one lazily
 * created set of materials. The root's name is what ties a model to its figures later, so the
 * builders and the lookups must agree on it.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using static OffroadStunts.Game.Scenes.ClassicSceneKit;

namespace OffroadStunts.Game.Scenes;

/// <summary>
/// The classic flow's two vehicle models, built from primitives: model 0 a red pickup, model 1 a blue
/// monster truck standing higher on big wheels (so the placement table lifts it by <c>UpValue</c>).
/// Their noses point along local +Z, the heading the placement table's angles give.
/// </summary>
internal static class ClassicVehicles
{
    public const float PickupWheel = 0.45f;
    public const float MonsterWheel = 1.1f;

    /// <summary>
    /// Created on the first truck built and reused after that, so every truck gets the same
    /// material instances and a change to one of them is not confined to a single truck.
    /// </summary>
    private static readonly Lazy<Parts> Shared = new(() => new Parts());

    private sealed class Parts
    {
        public readonly Material PickupBody = Lit("ClassicPickupBody", new Color(0.8f, 0.12f, 0.1f));
        public readonly Material MonsterBody = Lit("ClassicMonsterBody", new Color(0.15f, 0.35f, 0.85f));
        public readonly Material Chassis = Lit("ClassicChassis", new Color(0.22f, 0.22f, 0.24f));
        public readonly Material Glass = Lit("ClassicGlass", new Color(0.15f, 0.2f, 0.25f));
        public readonly Material Tyre = Lit("ClassicTyre", new Color(0.08f, 0.08f, 0.08f));
        public readonly Material Rim = Lit("ClassicRim", new Color(0.75f, 0.75f, 0.78f));
        public readonly Material Lamp = Glow("ClassicLamp", new Color(1f, 1f, 0.8f));
    }

    /// <summary>
    /// Matches the exact root name set in MonsterTruck. Any other name, including a renamed monster
    /// truck, gets the pickup's 0.45, and Mass falls back to 1400 in the same way.
    /// </summary>
    public static float WheelRadius(GameObject model) => model.Name == "MonsterTruck" ? MonsterWheel : PickupWheel;

    public static float Mass(GameObject model) => model.Name == "MonsterTruck" ? 2200f : 1400f;

    public static GameObject Pickup(Vector3 position, Transform? parent = null)
    {
        var p = Shared.Value;
        var root = Node("Pickup", parent, position);
        Solid("Body", root.Transform, MeshFactory.Box(2f, 0.8f, 4.4f), p.PickupBody, new Vector3(0, 0.9f, 0));
        // Parts are stacked by hand: the body spans heights 0.5 to 1.3 and the cabin 1.3 to 2.1,
        // so resizing one means moving the other.
        Solid("Cabin", root.Transform, MeshFactory.Box(1.8f, 0.8f, 1.7f), p.PickupBody, new Vector3(0, 1.7f, 0.2f));
        Solid("Windscreen", root.Transform, MeshFactory.Box(1.7f, 0.6f, 0.1f), p.Glass, new Vector3(0, 1.75f, 1.08f));
        Solid("LampLeft", root.Transform, MeshFactory.Box(0.4f, 0.2f, 0.1f), p.Lamp, new Vector3(-0.7f, 1f, 2.22f));
        Solid("LampRight", root.Transform, MeshFactory.Box(0.4f, 0.2f, 0.1f), p.Lamp, new Vector3(0.7f, 1f, 2.22f));
        // The last argument, the wheel centre's height, equals the radius, which puts the bottom
        // of the tyres at the root's own height. The monster truck keeps the same rule with 1.1.
        Wheels(p, root.Transform, PickupWheel, 0.35f, 1.0f, 1.45f, 0.45f);
        return root;
    }

    public static GameObject MonsterTruck(Vector3 position, Transform? parent = null)
    {
        var p = Shared.Value;
        var root = Node("MonsterTruck", parent, position);
        Solid("Chassis", root.Transform, MeshFactory.Box(1.6f, 0.4f, 3.6f), p.Chassis, new Vector3(0, 1.3f, 0));
        Solid("Body", root.Transform, MeshFactory.Box(2.3f, 0.9f, 4f), p.MonsterBody, new Vector3(0, 2.2f, 0));
        Solid("Cabin", root.Transform, MeshFactory.Box(2f, 0.9f, 1.8f), p.MonsterBody, new Vector3(0, 3.1f, -0.2f));
        Solid("Windscreen", root.Transform, MeshFactory.Box(1.9f, 0.7f, 0.1f), p.Glass, new Vector3(0, 3.15f, 0.72f));
        Solid("LampBar", root.Transform, MeshFactory.Box(1.6f, 0.2f, 0.2f), p.Lamp, new Vector3(0, 3.65f, 0.5f));
        Wheels(p, root.Transform, MonsterWheel, 0.8f, 1.45f, 1.5f, 1.1f);
        return root;
    }

    private static void Wheels(Parts p, Transform parent, float radius, float width, float track, float axle, float height)
    {
        var tyre = MeshFactory.Cylinder(radius, width, 18);
        // Slightly wider than the tyre, so the rim shows 0.01 proud on each side instead of lying
        // in the same plane as the tyre's face.
        var rim = MeshFactory.Cylinder(radius * 0.55f, width + 0.02f, 12);
        int k = 0;
        foreach (float z in new[] { axle, -axle })
        {
            foreach (float x in new[] { -track, track })
            {
                // The 90 degree turn about Z lays the upright cylinder across the truck. Wheels 0
                // and 1 are the front pair and 2 and 3 the rear, each pair starting at negative x.
                var wheel = Solid($"Wheel {k++}", parent, tyre, p.Tyre, new Vector3(x, height, z), new Vector3(0, 0, 90));
                // Parented to the tyre, so it takes on the tyre's turn and needs no offset of its
                // own.
                Solid("Rim", wheel.Transform, rim, p.Rim, Vector3.Zero);
            }
        }
    }
}
