using System.Numerics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// What the window draws this frame, gathered from the scene: visible mesh renderers, lights, particle
/// systems and the camera. Lists are kept and reused, so gathering allocates nothing once warm.
/// </summary>
public sealed class RenderQueue
{
    public static readonly Material DefaultMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f));

    public List<RenderItem> Items { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<ParticleSystem> Particles { get; } = new();

    /// <summary>Cameras that draw into a picture and asked to be drawn.</summary>
    public List<Camera> PictureCameras { get; } = new();

    /// <summary>Soft ground shadows of moving things on active objects.</summary>
    public List<BlobShadow> Shadows { get; } = new();

    /// <summary>The enabled camera of highest depth on an active object, or null (the window then uses a fixed view).</summary>
    public Camera? Camera { get; private set; }

    public void Collect(World world)
    {
        Items.Clear();
        Lights.Clear();
        Particles.Clear();
        Shadows.Clear();
        PictureCameras.Clear();
        Camera = null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            var components = go.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer { Visible: true, Mesh: not null, IsDestroyed: false } r:
                        Items.Add(new RenderItem { Mesh = r.Mesh, Material = r.Material ?? DefaultMaterial, World = go.Transform.LocalToWorld, Renderer = r });
                        break;
                    case Light { IsDestroyed: false } l:
                        Lights.Add(l);
                        break;
                    case BlobShadow { IsDestroyed: false } b:
                        Shadows.Add(b);
                        break;
                    case ParticleSystem { IsDestroyed: false, Enabled: true } p:
                        Particles.Add(p);
                        break;
                    case Camera { Enabled: true, IsDestroyed: false, TargetTexture: not null } pic:
                        if (pic.RenderRequested)
                        {
                            PictureCameras.Add(pic);
                        }
                        break;
#pragma warning disable CA1508 // the analyzer misses that an earlier object in the loop may have set the camera
                    case Camera { Enabled: true, IsDestroyed: false } cam when Camera is null || cam.Depth > Camera.Depth:
#pragma warning restore CA1508
                        Camera = cam;
                        break;
                }
            }
        }
    }

    /// <summary>The sun: the first directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in Lights)
            {
                if (l.Kind == LightKind.Directional)
                {
                    return l;
                }
            }
            return null;
        }
    }

    /// <summary>Where the sun shines: the directional light's forward, or a default from above.</summary>
    public Vector3 SunDirection => Sun is { } s ? s.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
}
