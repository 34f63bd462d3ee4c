/*
 * Bakes light into small scenes and reads it back from vertex colours, textures and materials. A
 * test lays out a Yard or a scene of its own, calls LightBaker.Bake with a sun direction, then
 * samples near chosen points: on the ground R tells the sun seen and G the sky seen, on water R
 * tells the depth. Bake can put new meshes and materials on the renderers, so references needed
 * for comparison are taken before the call. Two tests switch the static LightBaker.Wide to compare
 * both ways of working bit for bit, and restore it in a finally block.
 */
using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Window;

/// <summary>The light baked into still scenery when a level loads: sun shadows, sky occlusion, water depth, ground grain.</summary>
public sealed class LightBakeTests
{
    private static readonly Color Ambient = new(0.4f, 0.4f, 0.4f);
    private static readonly Color Sun = new(1f, 1f, 1f);

    /// <summary>A 40 m ground of 1 m cells with a 2 m cube standing at the origin; the cube moves if asked.</summary>
    private static (HeadlessHost Scope, MeshRenderer Ground, MeshRenderer Cube) Yard(Action<GameObject>? dressCube = null, Material? groundMaterial = null)
    {
        MeshRenderer ground = null!, cube = null!;
        var host = TestHost.WithScene(_ =>
        {
            ground = new GameObject("Ground").AddComponent<MeshRenderer>(r =>
            {
                // The ground runs from -20 to 20 on both axes, with its vertices on whole metres.
                r.Mesh = MeshFactory.Plane(40, 40, 40, 40);
                r.Material = groundMaterial ?? new Material("Grass", new Color(0.3f, 0.5f, 0.2f));
                // With the ground casting nothing, the cube is the only thing in the plain yard
                // that can shade it.
                r.CastsShadow = false;
            });
            var box = new GameObject("Cube");
            // Half the cube's height, so that it stands on the ground with its top at y = 2.
            box.Transform.Position = new Vector3(0, 1, 0);
            cube = box.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Box(2, 2, 2);
                r.Material = new Material("Stone", Color.Gray);
            });
            dressCube?.Invoke(box);
        });
        // The host is handed over still open: the caller must dispose it, as the tests do with a
        // using block around the scope.
        return (host, ground, cube);
    }

    /// <summary>The baked colour of the ground vertex nearest to (x, z).</summary>
    private static Color At(MeshRenderer ground, float x, float z)
    {
        // Vertices are compared in the mesh's own space, which serves as world space only because
        // the ground is neither moved nor turned. The comparison is strict, so on a tie the lower
        // index stays.
        var mesh = ground.Mesh!;
        int best = 0;
        for (int i = 1; i < mesh.Vertices.Length; i++)
        {
            if (Vector2.Distance(new(mesh.Vertices[i].X, mesh.Vertices[i].Z), new(x, z)) < Vector2.Distance(new(mesh.Vertices[best].X, mesh.Vertices[best].Z), new(x, z)))
            {
                best = i;
            }
        }
        // Call this only after a bake: the ! silences the compiler, but a mesh without colours
        // still throws here.
        return mesh.Colors![best];
    }

    /// <summary>
    /// The points follow from the cube's top at y = 2 and its sides at x = -1 and 1. With sun (1,
    /// -1) light moves 1 m east per metre of fall, so the shadow ends at x = 1 + 2 = 3 and covers
    /// 2.0. With (2, -1) it ends at 1 + 4 = 5 and covers 4.0. The overhead case uses a point
    /// beneath the cube itself.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> SunCases => new()
    {
        // sun direction (x, y), a point in the shadow, a point in the sun
        { "overhead", 0f, -1f, 0.5f, 0.5f, 0f, 6f },
        { "from the west, shadow falls east", 1f, -1f, 2.0f, 0f, -2.6f, 0f },
        { "from the east, shadow falls west", -1f, -1f, -2.0f, 0f, 2.6f, 0f },
        { "low from the west reaches further", 2f, -1f, 4.0f, 0f, -3f, 0f },
    };

    [Theory]
    [MemberData(nameof(SunCases))]
    public void A_cube_shadows_the_ground_on_the_side_away_from_the_sun(string sun, float dx, float dy, float shadowX, float shadowZ, float litX, float litZ)
    {
        var (scope, ground, _) = Yard();
        using (scope)
        {
            var report = LightBaker.Bake(scope.Engine.World, new Vector3(dx, dy, 0), Ambient, Sun);
            Assert.Equal(2, report.Renderers);
            // R carries the sun alone: full shadow with the 0.4 of ambient added in would already
            // be above the limit of 0.35.
            Assert.True(At(ground, shadowX, shadowZ).R < 0.35f, $"{sun}: ({shadowX}, {shadowZ}) should be in shadow, sun seen {At(ground, shadowX, shadowZ).R}");
            Assert.True(At(ground, litX, litZ).R > 0.95f, $"{sun}: ({litX}, {litZ}) should be in the sun, sun seen {At(ground, litX, litZ).R}");
        }
    }

    [Fact]
    public void Ground_beside_the_cube_sees_less_sky_than_open_ground_and_shared_meshes_get_their_own_copy()
    {
        MeshRenderer a = null!, b = null!;
        Mesh shared = null!;
        var (scope, ground, cube) = Yard(box =>
        {
            // Two more renderers on one mesh: one out in the open, one against the cube.
            shared = MeshFactory.Box(0.4f, 0.4f, 0.4f, "Pebble");
            a = new GameObject("Open").AddComponent<MeshRenderer>(r => { r.Mesh = shared; r.Material = new Material("P", Color.Gray); });
            // At 0.2 m up, half its height, the pebble rests on the ground, far out of the cube's
            // reach.
            a.Transform.Position = new Vector3(15, 0.2f, 15);
            b = new GameObject("Corner").AddComponent<MeshRenderer>(r => { r.Mesh = shared; r.Material = new Material("P", Color.Gray); });
            // The pebble's near side lies at 1.25 - 0.2 = 1.05, 5 cm from the cube's face at x =
            // 1, so the cube hides much of its sky.
            b.Transform.Position = new Vector3(1.25f, 0.2f, 0);
        });
        using (scope)
        {
            LightBaker.Bake(scope.Engine.World, new Vector3(0.3f, -1, 0.2f), Ambient, Sun);

            Assert.True(At(ground, 1.5f, 0).G < At(ground, 12, 12).G - 0.05f, $"next to the cube {At(ground, 1.5f, 0).G}, open {At(ground, 12, 12).G}");
            Assert.InRange(At(ground, 12, 12).G, 0.95f, 1f);
            // The two pebbles see different light, so their colours cannot live in the one mesh
            // they share. Bake must leave that mesh without colours and give each renderer a copy;
            // writing into it would give both pebbles the same light.
            Assert.Null(shared.Colors);
            Assert.NotSame(a.Mesh, b.Mesh);
            Assert.True(b.Mesh!.Colors!.Average(c => c.G) < a.Mesh!.Colors!.Average(c => c.G) - 0.05f);
            Assert.NotNull(cube.Mesh!.Colors);
        }
    }

    public static TheoryData<string> MovingThings => new() { "behaviour", "body" };

    [Theory]
    [MemberData(nameof(MovingThings))]
    public void What_moves_is_not_baked_and_casts_no_baked_shadow(string how)
    {
        var (scope, ground, cube) = Yard(box =>
        {
            // Either sign is enough to count as moving: a behaviour on the object, or a rigid
            // body. Neither case moves the cube during the test, so the baker has to judge by the
            // components.
            if (how == "behaviour")
            {
                box.AddComponent<CountingBehaviour>();
            }
            else
            {
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
            }
        });
        using (scope)
        {
            // Kept from before the bake, to show that the cube still has the very same mesh and
            // not a coloured copy.
            var mesh = cube.Mesh;
            LightBaker.Bake(scope.Engine.World, -Vector3.UnitY, Ambient, Sun);
            Assert.Same(mesh, cube.Mesh);
            Assert.Null(cube.Mesh!.Colors);
            // The sun is straight overhead and this point lies beneath the cube, so full sun here
            // can only mean that the cube was left out as a caster.
            Assert.InRange(At(ground, 0.5f, 0.5f).R, 0.99f, 1f);
        }
    }

    [Fact]
    public void Ground_that_bakes_into_its_picture_gets_a_darkened_copy_with_its_grain_chosen_and_the_original_kept()
    {
        var picture = new Texture2D("Meadow", 64, 64);
        Array.Fill(picture.Pixels, new Color(0.3f, 0.5f, 0.2f));
        picture.MarkChanged();
        var material = new Material("Meadow", Color.White, picture) { BakeIntoTexture = true };
        var (scope, ground, _) = Yard(groundMaterial: material);
        using (scope)
        {
            LightBaker.Bake(scope.Engine.World, new Vector3(1, -1, 0), Ambient, Sun);

            // The material and the picture are both replaced by copies, since other renderers may
            // use the same ones. The loop over the picture's pixels shows that nothing was written
            // into it.
            Assert.NotSame(material, ground.Material);
            var baked = ground.Material!.MainTexture!;
            Assert.NotSame(picture, baked);
            Assert.All(picture.Pixels, p => Assert.Equal(new Color(0.3f, 0.5f, 0.2f), p));
            // Texel (u, v) covers x = -20 + 40 u: the shadow lies east of the cube.
            Color Texel(float x, float z) => baked.GetPixel((int)((x + 20) / 40 * 64), (int)((z + 20) / 40 * 64));
            // One texel spans 40 / 64 = 0.625 m. Texel(2, 0) reads pixel (35, 32) in the shadow,
            // as 22 / 40 * 64 = 35.2 is cut to 35, and Texel(-8, 0) reads pixel (19, 32) in the
            // sun.
            Assert.True(Texel(2.0f, 0).G < Texel(-8, 0).G * 0.8f, $"shadow {Texel(2.0f, 0)}, sun {Texel(-8, 0)}");
            // In full sun the picture's own green of 0.5 comes through unchanged, so the bake only
            // darkens and does not tint open ground.
            Assert.Equal(0.5f, Texel(-8, 0).G, 0.02f);
            // Alpha in the baked picture is not opacity: it selects the kind of grain for that
            // texel, here grass.
            Assert.Equal(SurfaceKind.Grass, SurfaceDetail.KindForSelector(Texel(-8, 0).A));
            // The copy comes back with its request cleared and the common detail texture attached.
            Assert.False(ground.Material.BakeIntoTexture);
            Assert.Same(SurfaceDetail.Texture, ground.Material.DetailTexture);
        }
    }

    [Fact]
    public void Water_is_deep_over_a_pit_and_in_its_middle_shallow_at_its_shore_and_keeps_its_round_shape()
    {
        MeshRenderer water = null!;
        using var host = TestHost.WithScene(_ =>
        {
            // Ground 3 m down under the middle of a round pond, rising to the water level at its rim.
            new GameObject("Bed").AddComponent<MeshRenderer>(r =>
            {
                // The bed lies at -3 in the middle, at -3 + 3 * 16 / 64 = -2.25 four metres out,
                // and at 0 from a radius of 8 on, where Min stops it from rising further.
                r.Mesh = MeshFactory.Heightmap(40, 40, 1, 1, (x, z) => MathF.Min(0, -3f + 3f * (x * x + z * z) / 64f));
                r.Material = new Material("Mud", new Color(0.3f, 0.25f, 0.2f));
            });
            var pond = new GameObject("Pond");
            pond.Transform.Position = new Vector3(0, 0.1f, 0);
            water = pond.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Cylinder(8f, 0.2f, 32);
                r.Material = new Material("Water", new Color(0.1f, 0.3f, 0.5f, 0.85f)) { Water = true };
            });
        });
        // Taken before the bake, which puts another mesh on the renderer.
        var original = water.Mesh!;
        var report = LightBaker.Bake(host.Engine.World, -Vector3.UnitY, Ambient, Sun);

        Assert.Equal(1, report.WaterSurfaces);
        var surface = water.Mesh!;
        Assert.NotSame(original, surface);
        // Finds the nearest vertex as At does, but on the water's new mesh, where R tells depth
        // and not sun. The pond is only raised, not shifted sideways, so mesh x and z match the
        // world's.
        float DepthAt(float x, float z)
        {
            int best = 0;
            for (int i = 1; i < surface.Vertices.Length; i++)
            {
                if (Vector2.Distance(new(surface.Vertices[i].X, surface.Vertices[i].Z), new(x, z)) < Vector2.Distance(new(surface.Vertices[best].X, surface.Vertices[best].Z), new(x, z)))
                {
                    best = i;
                }
            }
            return surface.Colors![best].R;
        }
        Assert.True(DepthAt(0, 0) > 0.6f, $"middle {DepthAt(0, 0)}");
        // At 7.3 m out the bed is at -3 + 3 * 53.29 / 64, about -0.5, against -3 in the middle.
        Assert.True(DepthAt(7.3f, 0) < 0.3f, $"shore {DepthAt(7.3f, 0)}");
        // No triangle outside the pond's circle.
        for (int t = 0; t < surface.Indices.Length; t += 3)
        {
            // A triangle is judged by its centre; the 0.2 m beyond the pond's radius of 8 is
            // tolerance.
            var c = (surface.Vertices[surface.Indices[t]] + surface.Vertices[surface.Indices[t + 1]] + surface.Vertices[surface.Indices[t + 2]]) / 3;
            Assert.True(new Vector2(c.X, c.Z).Length() < 8.2f, $"triangle at {c} lies outside the pond");
        }
        // This also keeps the loop above honest: with no triangles it would pass without checking
        // anything.
        Assert.True(surface.TriangleCount > 100);
    }

    [Fact]
    public void Ground_that_says_what_it_is_shows_that_grain_and_a_dark_rutting_patch_reads_as_mud()
    {
        // These are the materials as they were before the bake, and the checks read the same
        // objects afterwards. The grain must therefore be set on the material in place, unlike
        // ground that bakes into its picture, which gets a new material.
        Material snow = null!, mud = null!, rock = null!, own = null!;
        using var host = TestHost.WithScene(_ =>
        {
            var box = MeshFactory.Box(4, 0.2f, 4);
            var s = new GameObject("SnowField");
            snow = s.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.Material = new Material("Snow", Color.White); }).Material!;
            // The snow field says what it is through its collider's surface.
            s.AddComponent<BoxCollider>(c => c.Surface = SurfaceKind.Snow);
            // The patch has no collider to name its surface, so mud has to be told from its tag
            // and its dark colour. The boulder below has neither tag nor collider and must stay
            // without grain.
            var m = new GameObject("MudPatch") { Tag = "DeformableMesh" };
            mud = m.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.Material = new Material("Mud", new Color(0.33f, 0.24f, 0.16f)); }).Material!;
            rock = new GameObject("Boulder").AddComponent<MeshRenderer>(r => { r.Mesh = box; r.Material = new Material("Rock", Color.Gray); }).Material!;
            var o = new GameObject("Painted");
            own = o.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.Material = new Material("Deck", Color.Gray) { DetailTexture = ProceduralTextures.Solid(Color.White) }; }).Material!;
            // The collider says sand, but the material already brings a detail texture, and that
            // one must win.
            o.AddComponent<BoxCollider>(c => c.Surface = SurfaceKind.Sand);
        });
        LightBaker.Bake(host.Engine.World, -Vector3.UnitY, Ambient, Sun);

        Assert.Equal((SurfaceDetail.Texture, SurfaceDetail.MaskFor(SurfaceKind.Snow)), (snow.DetailTexture, snow.DetailMask));
        Assert.Equal((SurfaceDetail.Texture, SurfaceDetail.MaskFor(SurfaceKind.Mud)), (mud.DetailTexture, mud.DetailMask));
        Assert.Null(rock.DetailTexture);
        Assert.NotSame(SurfaceDetail.Texture, own.DetailTexture);
    }

    /// <summary>Every baked colour of a yard whose ground casts shadows too, with boxes standing at the pictures' edges.</summary>
    private static List<Color> EdgeYardBaked(bool wide, bool groundPicture)
    {
        // Stays null without a picture, and Yard then uses its plain grass material.
        Material? groundMaterial = null;
        if (groundPicture)
        {
            var picture = new Texture2D("Meadow", 64, 64);
            Array.Fill(picture.Pixels, new Color(0.3f, 0.5f, 0.2f));
            picture.MarkChanged();
            groundMaterial = new Material("Meadow", Color.White, picture) { BakeIntoTexture = true };
        }
        var boxes = new List<MeshRenderer>();
        var (scope, ground, cube) = Yard(_ =>
        {
            // Corners and edges of the ground, where the pictures end mid-row and a soft read reaches past them.
            foreach (var (x, z, turn) in new[] { (-19.5f, -19.5f, 0.3f), (19.6f, -18f, 1.1f), (19.7f, 19.2f, 0.7f), (-18.8f, 19.9f, 2.0f), (3f, -4f, 0.9f) })
            {
                var go = new GameObject("Box");
                go.Transform.Position = new Vector3(x, 0.6f, z);
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(turn, 0.2f, 0.1f);
                boxes.Add(go.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = MeshFactory.Box(1.3f, 1.2f, 0.7f);
                    r.Material = new Material("Stone", Color.Gray);
                }));
            }
        }, groundMaterial);
        // Wide is static, so its value is remembered here and put back even if the bake throws;
        // otherwise later tests would run with this one's choice.
        bool was = LightBaker.Wide;
        using (scope)
        {
            // Yard switches this off, so it has to be turned on before the bake for the ground to
            // be drawn into the depth pictures as well.
            ground.CastsShadow = true;
            try
            {
                LightBaker.Wide = wide;
                LightBaker.Bake(scope.Engine.World, new Vector3(0.7f, -1, 0.35f), Ambient, Sun);
            }
            finally
            {
                LightBaker.Wide = was;
            }
            var colors = new List<Color>();
            // The order is fixed, boxes, then cube, then ground, then the picture's pixels, so
            // that colours from two runs can be compared index by index.
            foreach (var r in boxes.Append(cube).Append(ground))
            {
                // A renderer without baked colours adds nothing, instead of failing.
                colors.AddRange(r.Mesh!.Colors ?? []);
            }
            // Read from the renderer after the bake, so these are the pixels of the baked copy and
            // not of the picture made above.
            colors.AddRange(groundPicture ? ground.Material!.MainTexture!.Pixels : []);
            return colors;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_and_reading_the_depth_pictures_eight_texels_at_a_time_bakes_the_same_bits(bool groundPicture)
    {
        // Each call builds the same yard afresh, so Wide is the only thing that differs between
        // the two lists.
        var one = EdgeYardBaked(wide: false, groundPicture);
        var eight = EdgeYardBaked(wide: true, groundPicture);

        Assert.Equal(one.Count, eight.Count);
        Assert.True(one.Count > 100);
        for (int i = 0; i < one.Count; i++)
        {
            Assert.True(BitEqual(one[i], eight[i]), $"colour {i}: {one[i]} one at a time, {eight[i]} eight at a time");
        }
        // The yard is lit unevenly: the comparison is not of two blank bakes.
        Assert.Contains(one, c => c.R < 0.5f);
        Assert.Contains(one, c => c.R > 0.95f);
    }

    [Fact]
    public void A_depth_picture_drawn_and_read_eight_texels_at_a_time_holds_the_same_bits_in_bands_and_at_its_edges()
    {
        // Triangles of every size, many reaching past the picture's sides, some edge-on.
        var random = new Random(7);
        // The seed is fixed, so a failure comes back with the same triangles; each takes three
        // corners in a row.
        var tris = new Vector3[3 * 400];
        for (int t = 0; t < 400; t++)
        {
            // Centres run from -2 to 22 in x and z, around a picture made for 0 to 20, so some
            // triangles cross its sides.
            var c = new Vector3(random.NextSingle() * 24 - 2, random.NextSingle() * 4, random.NextSingle() * 24 - 2);
            // Every fourth triangle is large, its corners up to 4.5 m from the centre on each
            // axis, the others up to 0.75 m.
            float size = t % 4 == 0 ? 9f : 1.5f;
            for (int k = 0; k < 3; k++)
            {
                tris[3 * t + k] = c + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * size;
            }
        }
        // Triangle 1 is collapsed into a point: it has no area, so any division by its area must
        // be handled alike both ways.
        tris[3] = tris[4] = tris[5] = new Vector3(5, 1, 5);
        var direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        bool was = LightBaker.Wide;
        try
        {
            // 61 is not a multiple of eight: a row is seven groups of eight and five texels over,
            // so the end of a row is tested too.
            using var one = new LightBaker.DepthView(-direction, Vector3.Zero, new Vector3(20, 4, 20), 61);
            using var eight = new LightBaker.DepthView(-direction, Vector3.Zero, new Vector3(20, 4, 20), 61);
            // The switch must be set before each Draw or Visibility, since both views are made by
            // the same constructor call and only the static tells the ways apart.
            LightBaker.Wide = false;
            one.Draw(tris, 0, 61);
            LightBaker.Wide = true;
            // In bands, as the bake draws a big picture: a band's last row is followed by the next band's first.
            for (int from = 0; from < 61; from += 13)
            {
                // The end row is exclusive: the bands are 0 to 13, 13 to 26, 26 to 39, 39 to 52
                // and the short 52 to 61.
                eight.Draw(tris, from, Math.Min(61, from + 13));
            }
            int covered = 0;
            for (int y = 0; y < 61; y++)
            {
                for (int x = 0; x < 61; x++)
                {
                    // Bits are compared because 0 and -0 are equal as floats but would not be the
                    // same picture.
                    Assert.Equal(BitConverter.SingleToInt32Bits(one[x, y]), BitConverter.SingleToInt32Bits(eight[x, y]));
                    // Negative infinity marks a texel that no triangle covers.
                    covered += float.IsNegativeInfinity(one[x, y]) ? 0 : 1;
                }
            }
            // At least 930 of the 3721 texels must be drawn and at least one left empty, so both
            // kinds are compared.
            Assert.InRange(covered, 61 * 61 / 4, 61 * 61 - 1);
            // Points all over the picture and just past its sides, read softly one texel around and two.
            var shaded = new HashSet<float>();
            for (int i = 0; i < 3000; i++)
            {
                var p = new Vector3(random.NextSingle() * 26 - 3, random.NextSingle() * 4, random.NextSingle() * 26 - 3);
                foreach (int soft in new[] { 1, 2 })
                {
                    LightBaker.Wide = false;
                    float a = one.Visibility(p, soft);
                    LightBaker.Wide = true;
                    // Both reads use the same view, so a difference here comes from the reading
                    // and not from the drawing.
                    float b = one.Visibility(p, soft);
                    Assert.True(a == b, $"{p} soft {soft}: {a} one at a time, {b} eight at a time");
                    shaded.Add(a);
                }
            }
            // If every point were fully lit or fully dark, agreement would say little about the
            // soft read.
            Assert.True(shaded.Count > 5, "the points should see the light in many degrees");
        }
        finally
        {
            LightBaker.Wide = was;
        }
    }

    /// <summary>
    /// Stricter than == on floats: 0 and -0 count as different, while NaNs with the same bits count
    /// as equal.
    /// </summary>
    private static bool BitEqual(Color a, Color b) =>
        BitConverter.SingleToInt32Bits(a.R) == BitConverter.SingleToInt32Bits(b.R) && BitConverter.SingleToInt32Bits(a.G) == BitConverter.SingleToInt32Bits(b.G)
        && BitConverter.SingleToInt32Bits(a.B) == BitConverter.SingleToInt32Bits(b.B) && BitConverter.SingleToInt32Bits(a.A) == BitConverter.SingleToInt32Bits(b.A);
}
