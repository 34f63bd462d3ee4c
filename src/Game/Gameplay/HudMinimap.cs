using System.Numerics;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// A small map of the level being driven: the route as a dotted line, the checkpoints still to reach, the
/// finish and the truck. The map is turned so the route leaves the start upwards, the way the player drives.
/// </summary>
internal sealed class HudMinimap : Behaviour
{
    public const int RouteDots = 40;
    public const int MaxCheckpoints = 12;

    private static readonly Color RouteColor = new(1f, 1f, 1f, 0.55f);
    private static readonly Color CheckpointColor = new(1f, 0.82f, 0.2f);
    private static readonly Color FinishColor = new(0.35f, 0.95f, 0.45f);
    private static readonly Color TruckColor = new(0.95f, 0.45f, 0.1f);

    /// <summary>The level lists' data, by list (0 off-road, 1 forest, 2 desert).</summary>
    public LevelFile?[] Lists = [];

    /// <summary>Size of the square map, in reference pixels.</summary>
    public float Size = 190;

    private readonly RectTransform[] _route = new RectTransform[RouteDots];
    private readonly Image[] _checkpoints = new Image[MaxCheckpoints];
    private readonly Vector2[] _checkpointAt = new Vector2[MaxCheckpoints];
    private Image? _finish;
    private Image? _truck;
    private Vector2 _centre;
    private Vector2 _up = -Vector2.UnitY;
    private float _scale = 1;
    private int _checkpointCount;
    private Vector3 _offset;
    private GameplayUs? _run;

    /// <summary>The truck's place on the map (reference pixels inside the map) at the last frame.</summary>
    public Vector2 TruckOnMap { get; private set; }

    /// <summary>Where a world point (x, z) lies on the map, in reference pixels from its top-left.</summary>
    public Vector2 ToMap(Vector2 world)
    {
        var d = (world - _centre) * _scale;
        // Turn so that _up points to the top of the map (screen -Y).
        var right = new Vector2(-_up.Y, _up.X);
        return new Vector2(Size / 2 + Vector2.Dot(d, right), Size / 2 - Vector2.Dot(d, _up));
    }

    public override void Start()
    {
        // The route's dots in a box of their own that covers the map exactly: the truck's dot moves every frame,
        // and the UI then lays out the map's other children again one by one, but a still box of forty in one go.
        var dots = Ui.Node(Transform, "RouteDots", new UiRect(0, 0, Size, Size)).Transform;
        for (int i = 0; i < RouteDots; i++)
        {
            _route[i] = Dot("Route" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 4, RouteColor, dots).RectTransform;
        }
        for (int i = 0; i < MaxCheckpoints; i++)
        {
            _checkpoints[i] = Dot("Checkpoint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 10, CheckpointColor);
            _checkpoints[i].OutlineColor = new Color(0, 0, 0, 0.6f);
            _checkpoints[i].OutlineWidth = 1.5f;
        }
        _finish = Dot("Finish", 14, FinishColor);
        _finish.OutlineColor = Color.White;
        _finish.OutlineWidth = 2;
        _truck = Dot("Truck", 12, TruckColor);
        _truck.OutlineColor = Color.White;
        _truck.OutlineWidth = 2;
        Lay();
    }

    public override void Update()
    {
        if (_run != GameplayUs.ins)
        {
            Lay();
        }
        if (_run is null || _truck is null)
        {
            return;
        }
        var p = _run.Transform.Position - _offset;
        TruckOnMap = Clamp(ToMap(new Vector2(p.X, p.Z)));
        _truck.RectTransform.Place(TruckOnMap.X - 6, TruckOnMap.Y - 6, 12, 12);
        // A checkpoint is crossed off once its gate has gone.
        var gates = _run.CheckPoint;
        for (int i = 0; i < _checkpointCount; i++)
        {
            bool left = i < gates.Length && gates[i] is { IsDestroyed: false };
            _checkpoints[i].GameObject.SetActive(left || gates.Length == 0);
        }
    }

    /// <summary>Fits the map to the level being run: its start, route, checkpoints and finish.</summary>
    private void Lay()
    {
        _run = GameplayUs.ins;
        var level = CurrentLevel();
        if (level is null || _finish is null)
        {
            return;
        }
        var points = new List<Vector2>();
        if (level.Start is { } s)
        {
            points.Add(new Vector2(s.X, s.Z));
        }
        foreach (var r in level.Route)
        {
            points.Add(new Vector2(r[0], r[1]));
        }
        foreach (var c in level.Checkpoints)
        {
            points.Add(new Vector2(c[0], c[1]));
        }
        var finish = new Vector2(level.Finish!.X, level.Finish.Z);
        points.Add(finish);
        var min = points[0];
        var max = points[0];
        foreach (var q in points)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        _centre = (min + max) / 2;
        float extent = Math.Max(1f, Math.Max(max.X - min.X, max.Y - min.Y));
        _scale = Size * 0.84f / extent;
        _up = StartHeading(points, level.Route.Count);

        var route = level.Route.Count >= 2 ? level.Route.Select(r => new Vector2(r[0], r[1])).ToList() : points;
        for (int i = 0; i < RouteDots; i++)
        {
            var at = Clamp(ToMap(Along(route, i / (float)(RouteDots - 1))));
            _route[i].Place(at.X - 2, at.Y - 2, 4, 4);
        }
        _checkpointCount = Math.Min(level.Checkpoints.Count, MaxCheckpoints);
        for (int i = 0; i < MaxCheckpoints; i++)
        {
            bool shown = i < _checkpointCount;
            _checkpoints[i].GameObject.SetActive(shown);
            if (shown)
            {
                _checkpointAt[i] = Clamp(ToMap(new Vector2(level.Checkpoints[i][0], level.Checkpoints[i][1])));
                _checkpoints[i].RectTransform.Place(_checkpointAt[i].X - 5, _checkpointAt[i].Y - 5, 10, 10);
            }
        }
        var f = Clamp(ToMap(finish));
        _finish.RectTransform.Place(f.X - 7, f.Y - 7, 14, 14);
    }

    private LevelData? CurrentLevel()
    {
        if (_run is null)
        {
            return null;
        }
        int mode = PlayerPrefs.GetInt("mode"), env = PlayerPrefs.GetInt("env");
        int list = mode == 0 ? 0 : mode == 1 && env is 0 or 1 ? 1 + env : -1;
        int level = PlayerPrefs.GetInt("Level");
        if (list >= 0)
        {
            // Level data is laid out in its environment's own frame.
            _offset = GameplayEnvironments.ForList(list).Offset;
        }
        if (list < 0 || list >= Lists.Length || Lists[list]?.Levels is not { } levels || level < 0 || level >= levels.Count)
        {
            return null;
        }
        return levels[level];
    }

    // The direction from the start to the first route point some way off: "up" on the map.
    private static Vector2 StartHeading(List<Vector2> points, int routeCount)
    {
        var start = points[0];
        for (int i = 1; i < Math.Max(2, routeCount + 1) && i < points.Count; i++)
        {
            var d = points[i] - start;
            if (d.LengthSquared() > 100f)
            {
                return Vector2.Normalize(d);
            }
        }
        return -Vector2.UnitY;
    }

    private static Vector2 Along(List<Vector2> line, float t)
    {
        float total = 0;
        for (int i = 1; i < line.Count; i++)
        {
            total += Vector2.Distance(line[i - 1], line[i]);
        }
        float want = total * t;
        for (int i = 1; i < line.Count; i++)
        {
            float seg = Vector2.Distance(line[i - 1], line[i]);
            if (want <= seg && seg > 0)
            {
                return Vector2.Lerp(line[i - 1], line[i], want / seg);
            }
            want -= seg;
        }
        return line[^1];
    }

    private Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, new Vector2(6, 6), new Vector2(Size - 6, Size - 6));

    private Image Dot(string name, float size, Color color, Transform? parent = null)
    {
        var img = Ui.Panel(parent ?? Transform, name, new UiRect(0, 0, size, size), color);
        img.CornerRadius = size / 2;
        return img;
    }
}
