using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// Puts the scene effects into a built level, for the gameplay scene's builder to call once per level and once per
/// environment: beacons on the finish gate, floats on the water, lamps and a campfire along forest routes, wind and
/// tumbleweeds in the desert, a mud or snow patch on the route, and birds or a helicopter on loops overhead.
/// Coordinates are the environment's own (x, z); <c>height</c> gives its ground height there.
/// </summary>
public static class EffectsLevelDressing
{
    /// <summary>The window lights at most this many point lights; a level's effects stay within it.</summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// Dresses one level: everything goes under <paramref name="levelRoot"/>, so it shows and runs only while the
    /// level does. Finish gates (tag "finish") and water (tag "Water", with a box collider) are found under it.
    /// On a walled way (<paramref name="wayWidth"/> above 0) lamps and fires stand just inside its edges, and only
    /// where <paramref name="clear"/> says a spot (x, z) with that much room round it touches no wall or piece;
    /// along the route from a spot that does not, the nearest one that does is taken.
    /// </summary>
    public static void DecorateLevel(Transform envRoot, Transform levelRoot, EffectsEnvironment kind, IReadOnlyList<Vector2> route,
        Func<float, float, float> height, float wayWidth = 0f, Func<Vector2, float, bool>? clear = null)
    {
        var finishes = new List<Transform>();
        var pools = new List<Transform>();
        Collect(levelRoot, finishes, pools);

        foreach (var gate in finishes)
        {
            // One beacon on the banner's middle: two turning lights, blinking at the finish.
            var banner = gate.Find("Banner");
            // Big enough to read from the chase camera as the gate comes into view.
            const float Size = 2.5f;
            var at = banner is not null ? banner.Position + banner.Up * 0.6f : gate.Position + gate.Up * 5f;
            EffectsPlacement.AddBeacon(gate, at - gate.Up * (1.2f * Size), speed: 240, size: Size);
        }
        foreach (var pool in pools)
        {
            var box = pool.GameObject.GetComponent<BoxCollider>()!;
            float hx = box.Size.X * 0.35f, hz = box.Size.Z * 0.35f;
            var spots = new List<Vector3>();
            foreach (var (u, v) in new[] { (-1f, -1f), (1f, -0.4f), (-0.5f, 1f), (0.8f, 0.9f) })
            {
                spots.Add(pool.TransformPoint(new Vector3(u * hx, 0f, v * hz)) - new Vector3(0, 0.15f, 0));
            }
            EffectsPlacement.AddFloats(pool, spots);
        }

        if (route.Count < 2)
        {
            return;
        }
        var effects = new GameObject("Effects", levelRoot).Transform;
        switch (kind)
        {
            case EffectsEnvironment.Forest:
                // A lamp's post and bulb need half a metre, a fire's ring of logs a metre.
                EffectsPlacement.AddForestLamps(effects, AlongRoute(envRoot, route, height, count: 4, side: wayWidth > 0 ? wayWidth / 2 - 1f : 9f, clear: clear, room: 0.5f), postHeight: 3.2f);
                EffectsPlacement.AddCampfires(effects, AlongRoute(envRoot, route, height, count: 1, side: wayWidth > 0 ? wayWidth / 2 - 1.6f : 12f, from: 0.08f, to: 0.08f, clear: clear, room: 1f));
                Patch(effects, envRoot, route, height, "ForestMud", new Color(0.3f, 0.22f, 0.14f), 0.35f, pools);
                break;
            case EffectsEnvironment.Desert:
                foreach (float at in Gusts)
                {
                    var (p, yaw) = RoutePoint(envRoot, route, height, at);
                    // Across the route, from one side to the other.
                    // Gentle: the wind pushes the player's truck as much as the weeds, and the gusts do the rest.
                    EffectsPlacement.AddDesertWind(effects, p + new Vector3(0, 3f, 0), new Vector3(60f, 8f, 40f), yaw + 90f, 1.5f);
                    EffectsPlacement.AddTumbleweedsAt(effects, Scatter(envRoot, p, 14f, WeedsPerGust, height));
                }
                break;
            default:
                Patch(effects, envRoot, route, height, "OffroadMud", new Color(0.33f, 0.24f, 0.16f), 0.25f, pools);
                Patch(effects, envRoot, route, height, "SnowDrift", new Color(0.93f, 0.95f, 0.98f), 0.6f, pools);
                break;
        }
    }

    // Where along a desert route the wind blows, and how many weeds it has to push there.
    private static readonly float[] Gusts = [0.3f, 0.65f];
    private const int WeedsPerGust = 6;

    /// <summary>
    /// How many of the scene's random numbers <see cref="DecorateLevel"/> takes for a level of this kind with a
    /// route of <paramref name="routePoints"/> points: a builder that leaves the level out takes as many, so
    /// everything drawn after it comes out the same.
    /// </summary>
    public static int RandomDraws(EffectsEnvironment kind, int routePoints) =>
        kind == EffectsEnvironment.Desert && routePoints >= 2 ? Gusts.Length * WeedsPerGust * 2 : 0;

    /// <summary>Birds circling over every environment, and a helicopter over the open ones.</summary>
    public static void DecorateEnvironment(Transform envRoot, EffectsEnvironment kind, float halfSize, Func<float, float, float> height)
    {
        var sky = new GameObject("Sky loops", envRoot).Transform;
        var birdCentre = new Vector2(-halfSize * 0.2f, halfSize * 0.15f);
        EffectsPlacement.AddWaypointLoop(sky, "Bird loop", Loop(envRoot, birdCentre, halfSize * 0.12f, 8, height, 28f),
            new Color(0.2f, 1f, 0.3f), EffectsPlacement.FlyerKind.Bird, followers: 4, speed: 7f);
        if (kind != EffectsEnvironment.Forest)
        {
            EffectsPlacement.AddWaypointLoop(sky, "Helicopter loop", Loop(envRoot, Vector2.Zero, halfSize * 0.45f, 12, height, 60f),
                new Color(1f, 0.8f, 0.1f), EffectsPlacement.FlyerKind.Helicopter, followers: 1, speed: 14f);
        }
    }

    private static void Collect(Transform t, List<Transform> finishes, List<Transform> pools)
    {
        if (t.GameObject.CompareTag("finish"))
        {
            finishes.Add(t);
        }
        else if (t.GameObject.CompareTag("Water") && t.GameObject.GetComponent<BoxCollider>() is not null)
        {
            pools.Add(t);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), finishes, pools);
        }
    }

    /// <summary>A mud or snow patch across the route at fraction <paramref name="at"/> of its length, unless water is near.</summary>
    private static void Patch(Transform parent, Transform envRoot, IReadOnlyList<Vector2> route, Func<float, float, float> height,
        string name, Color color, float at, List<Transform> pools)
    {
        var (p, yaw) = RoutePoint(envRoot, route, height, at);
        foreach (var pool in pools)
        {
            if (Vector3.Distance(pool.Position, p) < 25f)
            {
                return;
            }
        }
        // The collider keeps its first shape: rebuilding this patch's 2,000 triangles after every dent would cost
        // about 12 ms a step while a vehicle is on it, so its ruts show but the wheels ride the mound.
        // A mound 0.4 high keeps its bed 0.18 above the true ground, clear of the coarser terrain mesh drawn over it.
        var centre = p;
        var turn = EulerMath.FromEuler(0, yaw, 0);
        float GroundUnder(float x, float z)
        {
            var local = envRoot.InverseTransformPoint(centre + Vector3.Transform(new Vector3(x, 0, z), turn));
            return envRoot.TransformPoint(new Vector3(local.X, height(local.X, local.Z), local.Z)).Y - centre.Y;
        }
        EffectsPlacement.AddDeformablePatch(parent, name, centre, 7f, 9f, color, moundHeight: 0.4f, yawDegrees: yaw, collisionDetection: false, groundOffset: GroundUnder);
    }

    /// <summary>
    /// Spots beside the route, alternating sides, spread evenly between fractions <paramref name="from"/> and
    /// <paramref name="to"/>; with <paramref name="clear"/>, each moved along the route to the nearest clear spot
    /// (in steps of 1 % of the route, at most 10 % away), and left out when there is none.
    /// </summary>
    private static List<Vector3> AlongRoute(Transform envRoot, IReadOnlyList<Vector2> route, Func<float, float, float> height, int count, float side,
        float from = 0.15f, float to = 0.85f, Func<Vector2, float, bool>? clear = null, float room = 0f)
    {
        var spots = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float at = count == 1 ? from : from + (to - from) * i / (count - 1);
            for (int step = 0; step <= (clear is null ? 0 : 20); step++)
            {
                float shift = (step + 1) / 2 * 0.01f * (step % 2 == 0 ? 1 : -1);
                var (a, b) = Segment(route, at + shift, out float t);
                var along = Vector2.Normalize(b - a == Vector2.Zero ? Vector2.UnitY : b - a);
                var across = new Vector2(-along.Y, along.X) * (i % 2 == 0 ? side : -side);
                var xz = Vector2.Lerp(a, b, t) + across;
                if (clear is null || clear(xz, room))
                {
                    spots.Add(envRoot.TransformPoint(new Vector3(xz.X, height(xz.X, xz.Y), xz.Y)));
                    break;
                }
            }
        }
        return spots;
    }

    /// <summary>The world point at fraction <paramref name="at"/> of the route's length, and the route's heading there (yaw, degrees).</summary>
    private static (Vector3 Point, float Yaw) RoutePoint(Transform envRoot, IReadOnlyList<Vector2> route, Func<float, float, float> height, float at)
    {
        var (a, b) = Segment(route, at, out float t);
        var xz = Vector2.Lerp(a, b, t);
        var d = b - a;
        // Forward is -z: a heading along +z is yaw 180.
        float yaw = MathF.Atan2(-d.X, -d.Y) * 180f / MathF.PI;
        return (envRoot.TransformPoint(new Vector3(xz.X, height(xz.X, xz.Y), xz.Y)), yaw);
    }

    private static (Vector2 A, Vector2 B) Segment(IReadOnlyList<Vector2> route, float at, out float t)
    {
        float total = 0;
        for (int i = 1; i < route.Count; i++)
        {
            total += Vector2.Distance(route[i - 1], route[i]);
        }
        float goal = Math.Clamp(at, 0f, 1f) * total;
        for (int i = 1; i < route.Count; i++)
        {
            float len = Vector2.Distance(route[i - 1], route[i]);
            if (goal <= len || i == route.Count - 1)
            {
                t = len > 0 ? Math.Clamp(goal / len, 0f, 1f) : 0f;
                return (route[i - 1], route[i]);
            }
            goal -= len;
        }
        t = 0;
        return (route[0], route[^1]);
    }

    /// <summary><paramref name="count"/> ground spots within <paramref name="spread"/> of a world point, on the environment's ground.</summary>
    private static List<Vector3> Scatter(Transform envRoot, Vector3 around, float spread, int count, Func<float, float, float> height)
    {
        var local = envRoot.InverseTransformPoint(around);
        var spots = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float x = local.X + Rng.Range(-spread, spread), z = local.Z + Rng.Range(-spread, spread);
            spots.Add(envRoot.TransformPoint(new Vector3(x, height(x, z), z)));
        }
        return spots;
    }

    private static Vector3[] Loop(Transform envRoot, Vector2 centre, float radius, int count, Func<float, float, float> height, float above)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var xz = centre + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius;
            points[i] = envRoot.TransformPoint(new Vector3(xz.X, height(xz.X, xz.Y) + above, xz.Y));
        }
        return points;
    }
}
