using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The celebration of a checkpoint, a coin or the finish: a short burst of small flakes drawn on the screen,
/// thrown in from the two top corners, fading within a second and kept to the upper band of the screen so
/// they never lie over the road ahead. Each time its object is switched on, one burst plays.
/// </summary>
internal sealed class ScreenConfetti : Behaviour
{
    public const int Flakes = 28;

    /// <summary>How long a flake lives, in seconds.</summary>
    public const float Life = 0.9f;

    /// <summary>Flakes stay above this fraction of the screen's height.</summary>
    public const float LowestFraction = 0.34f;

    private static readonly Color[] Palette =
    [
        new(1f, 0.82f, 0.2f), new(0.95f, 0.45f, 0.12f), new(0.3f, 0.8f, 0.45f), new(0.35f, 0.65f, 1f), new(1f, 1f, 1f),
    ];

    private readonly RectTransform[] _boxes = new RectTransform[Flakes];
    private readonly Image[] _images = new Image[Flakes];
    private readonly Vector2[] _velocity = new Vector2[Flakes];
    private readonly Vector2[] _position = new Vector2[Flakes];
    private float _age = Life;
    private bool _built;

    /// <summary>Seconds since the burst began (the flakes are gone from <see cref="Life"/> on).</summary>
    public float Age => _age;

    public override void OnEnable()
    {
        Build();
        _age = 0;
        var size = UiRouter.Current.ReferenceSize;
        for (int i = 0; i < Flakes; i++)
        {
            // An even fan from each top corner, with a fixed jitter so no two flakes fly alike.
            bool left = i % 2 == 0;
            float t = (i / 2) / (float)(Flakes / 2 - 1);
            float jitter = ((i * 37) % 11) / 11f;
            float angle = (10f + 55f * t) * MathF.PI / 180f;
            float speed = 420f + 260f * jitter;
            _position[i] = new Vector2(left ? 0 : size.X, size.Y * (0.05f + 0.08f * jitter));
            _velocity[i] = new Vector2((left ? 1 : -1) * MathF.Cos(angle) * speed, -MathF.Sin(angle) * speed * 0.6f);
            _images[i].Color = Palette[i % Palette.Length];
            _images[i].GameObject.SetActive(true);
        }
        Place(size);
    }

    public override void Update()
    {
        if (_age >= Life)
        {
            return;
        }
        // Real seconds: the burst plays out even while the world slows at the end of a run.
        float dt = Math.Min(Time.UnscaledDeltaTime, 0.05f);
        _age += dt;
        var size = UiRouter.Current.ReferenceSize;
        for (int i = 0; i < Flakes; i++)
        {
            _velocity[i] += new Vector2(-_velocity[i].X * 1.6f * dt, 900f * dt);
            _position[i] += _velocity[i] * dt;
        }
        Place(size);
        if (_age >= Life)
        {
            for (int i = 0; i < Flakes; i++)
            {
                _images[i].GameObject.SetActive(false);
            }
        }
    }

    private void Place(Vector2 size)
    {
        float fade = Math.Clamp(1f - _age / Life, 0, 1);
        float lowest = size.Y * LowestFraction;
        for (int i = 0; i < Flakes; i++)
        {
            float s = 7f + (i % 3) * 2f;
            var p = _position[i];
            // A flake that would sink into the road band simply fades out there.
            float a = p.Y > lowest - s ? 0 : fade;
            var c = _images[i].Color;
            _images[i].Color = new Color(c.R, c.G, c.B, a);
            _boxes[i].Place(p.X - s / 2, Math.Min(p.Y, lowest - s) - s / 2, s, s);
        }
    }

    internal void Build()
    {
        if (_built)
        {
            return;
        }
        _built = true;
        for (int i = 0; i < Flakes; i++)
        {
            var img = Ui.Panel(Transform, "Flake" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new UiRect(0, 0, 8, 8), Color.White);
            img.CornerRadius = 2;
            _images[i] = img;
            _boxes[i] = img.RectTransform;
            img.GameObject.SetActive(false);
        }
    }
}
