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

    // The world's roots, kept from frame to frame: a level holds tens of thousands of objects and most sit under
    // a switched-off root (the other levels and environments), so the walk starts at the roots and goes down only
    // through active objects, instead of reading every object and its parents every frame.
    private readonly List<GameObject> _roots = new();
    private World? _rootsOf;
    private long _rootsSeenUpTo;
    private int _rootsGainedSeen;
    private readonly List<(Transform Transform, int Parent)> _walk = new();
    private GameObject[] _active = new GameObject[256];
    private long[] _activeIds = new long[256];
    // Per gathered object: its parent's place in the gather (-1 for a root), the slot its world matrix is kept in
    // once worked out (only objects with children have one: theirs is asked for again), and the gather's places in
    // id order. Reading Transform.LocalToWorld for each renderer multiplies its way up through every parent again;
    // here each parent's matrix is made once, and each object's from its parent's, by the same steps.
    private int[] _parents = new int[256];
    private int[] _slots = new int[256];
    private Matrix4x4[] _worlds = new Matrix4x4[64];
    private bool[] _worldKnown = new bool[64];
    private int[] _order = new int[256];
    // The last gather's ids in walk order: a frame that meets the same objects in the same order (almost every
    // one) keeps the last frame's id order instead of sorting again.
    private long[] _lastWalk = new long[256];
    private int _lastCount = -1;

    public void Collect(World world)
    {
        Items.Clear();
        Lights.Clear();
        Particles.Clear();
        Shadows.Clear();
        PictureCameras.Clear();
        Camera = null;
        int count = GatherActive(world);
        // In the world's own order (creation, which is id order), as a walk over every object would meet them.
        if (count != _lastCount || !_activeIds.AsSpan(0, count).SequenceEqual(_lastWalk.AsSpan(0, count)))
        {
            if (_lastWalk.Length < count)
            {
                _lastWalk = new long[_activeIds.Length];
            }
            Array.Copy(_activeIds, _lastWalk, count);
            _lastCount = count;
            for (int i = 0; i < count; i++)
            {
                _order[i] = i;
            }
            Array.Sort(_activeIds, _order, 0, count);
        }
        for (int i = 0; i < count; i++)
        {
            int at = _order[i];
            var go = _active[at];
            var components = go.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer { Visible: true, Mesh: not null, IsDestroyed: false } r:
                        Items.Add(new RenderItem { Mesh = r.Mesh, Material = r.Material ?? DefaultMaterial, World = WorldOf(at), Renderer = r });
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
        // The gather holds no objects between frames.
        Array.Clear(_active, 0, count);
    }

    // Transform.LocalToWorld's arithmetic, in its order: local * (parent's local * (... * root's local)).
    private Matrix4x4 WorldOf(int at)
    {
        int slot = _slots[at];
        if (slot >= 0 && _worldKnown[slot])
        {
            return _worlds[slot];
        }
        var t = _active[at].Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        int parent = _parents[at];
        var w = parent < 0 ? local : local * WorldOf(parent);
        if (slot >= 0)
        {
            _worlds[slot] = w;
            _worldKnown[slot] = true;
        }
        return w;
    }

    /// <summary>Every object active in the hierarchy, with its id, into the scratch arrays; returns how many.</summary>
    private int GatherActive(World world)
    {
        UpdateRoots(world);
        int count = 0, slots = 0;
        _walk.Clear();
        foreach (var root in _roots)
        {
            _walk.Add((root.Transform, -1));
        }
        while (_walk.Count > 0)
        {
            var (t, parent) = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            var go = t.GameObject;
            if (go.IsDestroyed || !go.ActiveSelf)
            {
                continue;
            }
            if (count == _active.Length)
            {
                Array.Resize(ref _active, count * 2);
                Array.Resize(ref _activeIds, count * 2);
                Array.Resize(ref _parents, count * 2);
                Array.Resize(ref _slots, count * 2);
                Array.Resize(ref _order, count * 2);
            }
            _active[count] = go;
            _activeIds[count] = go.Id;
            _parents[count] = parent;
            int children = t.ChildCount;
            if (children > 0)
            {
                if (slots == _worlds.Length)
                {
                    Array.Resize(ref _worlds, slots * 2);
                    Array.Resize(ref _worldKnown, slots * 2);
                }
                _worldKnown[slots] = false;
                _slots[count] = slots++;
            }
            else
            {
                _slots[count] = -1;
            }
            for (int c = 0; c < children; c++)
            {
                _walk.Add((t.GetChild(c), count));
            }
            count++;
        }
        return count;
    }

    /// <summary>
    /// Brings the kept roots up to date: those given a parent or destroyed go, objects made since the last look
    /// that stand alone come in. A child let go to stand alone is seen by the world's count of such, and then
    /// every object is looked at again.
    /// </summary>
    private void UpdateRoots(World world)
    {
        var objects = world.Objects;
        if (!ReferenceEquals(_rootsOf, world) || _rootsGainedSeen != world.RootsGained)
        {
            _rootsOf = world;
            _rootsGainedSeen = world.RootsGained;
            _roots.Clear();
            _rootsSeenUpTo = long.MinValue;
        }
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (!r.IsDestroyed && r.Transform.Parent is null)
            {
                _roots[kept++] = r;
            }
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
        // The world keeps its objects in the order they were made, so the new ones are at the end.
        int first = objects.Count;
        while (first > 0 && objects[first - 1].Id > _rootsSeenUpTo)
        {
            first--;
        }
        for (int i = first; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.Transform.Parent is null)
            {
                _roots.Add(go);
            }
        }
        if (objects.Count > 0)
        {
            _rootsSeenUpTo = Math.Max(_rootsSeenUpTo, objects[^1].Id);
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
