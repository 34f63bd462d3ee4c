/*
 * Checks the geometry of the truck parts and the size of the ground shadows. The shape tests build
 * a mesh with VehicleShapes and examine its vertices, bounds and triangle winding directly,
 * without a scene. The shadow test needs game objects, so it builds the truck models inside a
 * headless host and compares each shadow with that model's own wheel measurements.
 */
using System.Numerics;
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The truck parts beyond boxes: rounded boxes, arches and tubes between two points.</summary>
public sealed class VehicleShapeTests
{
    public static TheoryData<float, float, float, float, int, float> Boxes => new()
    {
        // size, edge radius, facets, top taper
        { 1.86f, 0.56f, 1.55f, 0.12f, 2, 1f },
        { 2.1f, 0.62f, 3.4f, 0.2f, 3, 1f },
        { 1.74f, 0.5f, 1.35f, 0.14f, 2, 0.84f },
        { 0.08f, 0.14f, 0.2f, 0.03f, 2, 1f },
        // A radius larger than the thinnest half is held inside it.
        { 1f, 0.1f, 1f, 0.4f, 2, 1f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_rounded_box_fills_its_size_and_every_face_looks_outward(float x, float y, float z, float radius, int steps, float taper)
    {
        var mesh = VehicleShapes.RoundedBox(new Vector3(x, y, z), radius, steps, taper);

        // Full size across, unless the top narrows: then the sides lean in from the bottom.
        Assert.InRange(mesh.BoundsMax.X, x / 2 * (taper < 1 ? taper : 0.999f), x / 2 + 1e-4f);
        // With a taper the widest ring may sit a little above the bottom, so the bound only has to
        // lie between the tapered and the full half size. For x = 1.74 and taper 0.84 that is
        // 0.731 to 0.870.
        Assert.InRange(mesh.BoundsMax.Z, z / 2 * (taper < 1 ? taper : 0.999f), z / 2 + 1e-4f);
        Assert.Equal(y / 2, mesh.BoundsMax.Y, 0.001f);
        Assert.Equal(-y / 2, mesh.BoundsMin.Y, 0.001f);
        // Convex about its centre: each triangle's normal (by its winding) points away from the middle.
        int faced = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable normal, so it is skipped.
            if (n.LengthSquared() < 1e-14f)
            {
                continue;
            }
            // The triangle's centre serves as the outward direction, which works only because the
            // box is convex and centred on the origin.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3) > 0, $"triangle {t / 3} faces inward");
            faced++;
        }
        // Guards against a mesh whose triangles were nearly all skipped above: at least 24, or
        // four for each of the six sides, have to be checked.
        Assert.True(faced >= 6 * 4);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 0.01f));
        if (taper < 1)
        {
            // Looks only at vertices in the top centimetre. For x = 1.74 and taper 0.84 the
            // half-width there has to stay below 0.87 · 0.89 = 0.774.
            float topWidth = mesh.Vertices.Where(v => v.Y > y / 2 - 0.01f).Max(v => v.X);
            Assert.True(topWidth < x / 2 * (taper + 0.05f), $"top half-width {topWidth}");
        }
    }

    [Fact]
    public void An_arch_curves_over_the_wheel_from_front_to_back_between_its_radii()
    {
        const float radius = 0.6f, width = 0.5f, thickness = 0.1f;
        var mesh = VehicleShapes.Arch(radius, width, thickness);
        foreach (var v in mesh.Vertices)
        {
            // The wheel's axle runs along X, so the distance from it is measured in the YZ plane.
            float r = new Vector2(v.Y, v.Z).Length();
            Assert.InRange(r, radius - 1e-4f, radius + thickness + 1e-4f);
            Assert.InRange(v.Y, -1e-4f, radius + thickness + 1e-4f);
            // Every vertex has to lie on one of the two side edges, at 0.25 either way, with none
            // in between.
            Assert.InRange(MathF.Abs(v.X), width / 2 - 1e-4f, width / 2 + 1e-4f);
        }
        // The ranges above would also accept a short piece of arch; reaching 0.7 to the front, the
        // back and the top shows the full half circle.
        Assert.Equal(-(radius + thickness), mesh.BoundsMin.Z, 0.001f);
        Assert.Equal(radius + thickness, mesh.BoundsMax.Z, 0.001f);
        Assert.Equal(radius + thickness, mesh.BoundsMax.Y, 0.001f);
    }

    /// <summary>
    /// A leaning tube, a level one, and two upright ones in opposite directions. The upright pairs
    /// are the delicate cases, because the tube is then parallel to the cylinder's own Y axis and a
    /// cross product of the two gives no turning axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Tubes => new()
    {
        { new Vector3(-0.86f, 1.78f, -0.7f), new Vector3(-0.72f, 2.56f, -0.5f) },
        { new Vector3(-1f, 1.12f, -2.32f), new Vector3(1f, 1.12f, -2.32f) },
        { new Vector3(0, 2, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 1, 0), new Vector3(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Tubes))]
    public void A_tube_placed_between_two_points_reaches_both(Vector3 a, Vector3 b)
    {
        var (centre, rotation, length) = VehicleShapes.Between(a, b);
        var ends = MeshFactory.Cylinder(0.05f, length, 8);
        // Turns the cylinder's end about its middle and then moves it to the centre, as placing
        // the part would. The top has to meet b and the bottom a, so a reversed rotation fails.
        var top = centre + Vector3.Transform(new Vector3(0, ends.BoundsMax.Y, 0), rotation);
        var bottom = centre + Vector3.Transform(new Vector3(0, ends.BoundsMin.Y, 0), rotation);
        Assert.Equal(Vector3.Distance(a, b), length, 0.0001f);
        Assert.True(Vector3.Distance(top, b) < 1e-3f && Vector3.Distance(bottom, a) < 1e-3f, $"tube runs {bottom} to {top}");
    }

    [Fact]
    public void Every_truck_carries_a_ground_shadow_that_covers_its_wheels()
    {
        var models = new List<VehicleModels.Model>();
        using var host = Support.TestHost.WithScene(_ =>
        {
            for (int i = 0; i < VehicleModels.Count; i++)
            {
                // Built inside the scene callback so that the objects belong to the host's scene;
                // the list keeps them for the checks while the host is alive.
                models.Add(VehicleModels.Build(i, wheels: false));
            }
        });
        for (int i = 0; i < models.Count; i++)
        {
            var model = models[i];
            var shadow = model.Root.GetComponent<BlobShadow>()!;
            // The outer face of a wheel lies half a wheel's width beyond the track's half-width.
            Assert.True(shadow.HalfSize.X >= model.TrackHalfWidth + model.WheelWidth / 2 - 1e-4f, $"truck {i} shadow {shadow.HalfSize}");
            // The front axle has a negative Z, so it is negated to give a distance. With axles at
            // -1.5 and 1.4 and a wheel radius of 0.5, the shadow has to reach at least 1.5 + 0.5 -
            // 0.05 = 1.95.
            Assert.True(shadow.HalfSize.Y >= MathF.Max(-model.FrontAxle, model.RearAxle) + model.WheelRadius - 0.05f, $"truck {i} shadow {shadow.HalfSize}");
        }
    }
}
