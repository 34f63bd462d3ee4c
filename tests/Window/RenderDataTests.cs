/*
 * Builds scenes, lets RenderQueue.Collect read the world, and checks the items and the camera it
 * comes up with. A queue is kept through several changes in some tests, so whatever it remembers
 * between collections has to follow the world. The particle test needs no queue and moves the
 * clock instead, and the texture test works on generated pixels without a scene.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Window;

/// <summary>What the window is given to draw: shared materials, the camera it uses, the particles.</summary>
public sealed class RenderDataTests
{
    [Fact]
    public void A_shared_material_change_shows_on_every_renderer_that_uses_it_and_no_other()
    {
        Material paint = null!, other = null!;
        using var host = TestHost.WithScene(_ =>
        {
            paint = new Material("Paint", Color.Red);
            other = new Material("Other", Color.Blue);
            var box = MeshFactory.Box(1, 1, 1);
            foreach (var (name, m) in new[] { ("CarA", paint), ("CarB", paint), ("Rock", other) })
            {
                new GameObject(name).AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = box;
                    r.Material = m;
                });
            }
            // Two ways of not being drawn: this object is switched off, while the next one is
            // active but its renderer is not visible. Neither may appear among the items.
            var hidden = new GameObject("Hidden");
            hidden.AddComponent<MeshRenderer>(r => r.Mesh = box);
            hidden.SetActive(false);
            new GameObject("Invisible").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = box;
                r.Visible = false;
            });
        });
        var queue = new RenderQueue();
        var wheel = ProceduralTextures.Tread();

        // The change is made once, on the material, after the renderers took it; both cars show it
        // because they hold the same object.
        paint.SetColor(Material.ColorProperty, Color.Green);
        paint.SetTexture(Material.MainTextureProperty, wheel);
        queue.Collect(host.Engine.World);

        Assert.Equal(["CarA", "CarB", "Rock"], queue.Items.Select(i => i.Renderer.GameObject.Name));
        Assert.All(queue.Items.Take(2), i => Assert.Equal((Color.Green, wheel), (i.Material.Color, i.Material.MainTexture)));
        Assert.Equal((Color.Blue, (Texture2D?)null), (queue.Items[2].Material.Color, queue.Items[2].Material.MainTexture));
    }

    [Fact]
    public void The_queue_follows_the_hierarchy_from_frame_to_frame_in_the_worlds_order()
    {
        var box = MeshFactory.Box(1, 1, 1);
        int made = 0;
        // Makes a drawable object, under a parent if one is given. The counter goes up before it
        // is used, so the first piece already has a transform of its own.
        GameObject Piece(string name, Transform? parent = null)
        {
            var go = new GameObject(name, parent);
            go.AddComponent<MeshRenderer>(r => r.Mesh = box);
            // Each piece moved, turned and scaled its own way, so a matrix taken from the wrong parent shows.
            made++;
            go.Transform.LocalPosition = new Vector3(made * 1.7f, -0.3f * made, 2.1f);
            go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f * made, 0.13f, -0.2f * made);
            go.Transform.LocalScale = new Vector3(1 + 0.1f * made, 0.9f, 1.3f);
            return go;
        }
        GameObject a = null!, b = null!, deep = null!, late = null!;
        using var host = TestHost.WithScene(_ =>
        {
            a = Piece("A");
            b = Piece("B");
            Piece("A1", a.Transform);
            deep = Piece("B1a", Piece("B1", b.Transform).Transform);
            // Made after its root's children but under the first root: the world's order is creation order.
            late = Piece("A2", a.Transform);
            // Switches off B's whole branch: B1 and B1a stay active themselves but not in the
            // hierarchy, so the first check must leave them out.
            b.SetActive(false);
        });
        var queue = new RenderQueue();
        var world = host.Engine.World;
        // What a look at every object in the world's order gives.
        string[] Expected() => world.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<MeshRenderer>() is not null).Select(o => o.Name).ToArray();
        // The names are held against both a plain walk over the world and the queue, so a mistake
        // in the written list shows as well as one in the queue.
        void Check(string[] names)
        {
            queue.Collect(world);
            Assert.Equal(names, Expected());
            Assert.Equal(names, queue.Items.Select(i => i.Renderer.GameObject.Name));
            // Placed exactly where the transform says.
            Assert.All(queue.Items, i => Assert.Equal(i.Renderer.Transform.LocalToWorld, i.World));
        }

        Check(["A", "A1", "A2"]);
        deep.Transform.SetParent(null);            // out from under a switched-off root: a root of its own
        Check(["A", "A1", "B1a", "A2"]);
        late.Transform.SetParent(b.Transform);      // under the switched-off root
        var c = Piece("C");                         // a root made between frames
        Piece("C1", c.Transform);
        // A2 has gone from the list because it now hangs below B, which is still off.
        Check(["A", "A1", "B1a", "C", "C1"]);
        deep.Transform.SetParent(c.Transform);      // a root given a parent
        b.SetActive(true);
        // With B on again its branch returns in creation order, not grouped by parent: A2 comes
        // after B1a because it was made after it.
        Check(["A", "B", "A1", "B1", "B1a", "A2", "C", "C1"]);
        GameObject.Destroy(a);
        host.Frame();
        // A1 went with its parent A, while A2 survives because it had been moved under B.
        Check(["B", "B1", "B1a", "A2", "C", "C1"]);
    }

    [Fact]
    public void The_enabled_camera_of_highest_depth_on_an_active_object_draws()
    {
        Camera low = null!, high = null!, off = null!, hidden = null!;
        using var host = TestHost.WithScene(_ =>
        {
            low = new GameObject("Low").AddComponent<Camera>(c => c.Depth = 0);
            high = new GameObject("High").AddComponent<Camera>(c => c.Depth = 5);
            // The camera that is off and the hidden one have the greatest depths, 9 and 10, so
            // depth alone would choose wrongly.
            off = new GameObject("Off").AddComponent<Camera>(c =>
            {
                c.Depth = 9;
                c.Enabled = false;
            });
            hidden = new GameObject("Hidden").AddComponent<Camera>(c => c.Depth = 10);
            hidden.GameObject.SetActive(false);
        });
        var queue = new RenderQueue();

        queue.Collect(host.Engine.World);
        Assert.Same(high, queue.Camera);

        // Each step takes away the current winner, by its own switch here and by its object below,
        // until no camera is left.
        high.Enabled = false;
        queue.Collect(host.Engine.World);
        Assert.Same(low, queue.Camera);

        low.GameObject.SetActive(false);
        queue.Collect(host.Engine.World);
        Assert.Null(queue.Camera); // the window then uses its fixed view
    }

    [Fact]
    public void Rain_stays_within_its_budget_and_every_drop_falls_and_expires()
    {
        ParticleSystem rain = null!;
        using var host = TestHost.WithScene(_ =>
            rain = new GameObject("Rain").AddComponent<ParticleSystem>(p =>
            {
                // At 1000 drops a second living 0.5 s, about 500 would be in the air at once, so
                // the budget of 300 is what limits them.
                p.MaxParticles = 300;
                p.EmissionRate = 1000;
                p.Lifetime = 0.5f;
            }));

        host.Advance(0.2);
        // About 1000 * 0.2 = 200 drops have been made by now and none is old enough to expire; the
        // range leaves room for the size of the steps.
        Assert.InRange(rain.Count, 150, 300);
        host.Advance(2);
        Assert.Equal(300, rain.Count);
        Assert.All(rain.Velocities.ToArray(), v => Assert.True(v.Y < 0));

        rain.Emitting = false;
        // 0.6 s is longer than the 0.5 s lifetime, so even the drop made last must be gone.
        host.Advance(0.6);
        Assert.Equal(0, rain.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Tread_and_face_textures_are_drawn_with_both_of_their_colours(int style)
    {
        var tread = ProceduralTextures.Tread(64, 32, 8, style);
        Assert.True(tread.Pixels.Distinct().Count() > 1);
        // The styles 0, 1 and 2 become smiles of -1, 0 and 1.
        var face = ProceduralTextures.Face(64, new Color(0.9f, 0.75f, 0.6f), smile: style - 1);
        // The corner lies outside the round of the face and must stay transparent.
        Assert.Equal(Color.Clear, face.GetPixel(0, 0));
        Assert.Equal(new Color(0.9f, 0.75f, 0.6f), face.GetPixel(32, 48 - 14)); // cheek below the eyes
        Assert.Contains(face.Pixels, p => p == new Color(0.12f, 0.1f, 0.1f));
    }
}
