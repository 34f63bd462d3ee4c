namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour and a texture, set by property name as a shader's properties are
/// ("_Color", "_MainTex"). Renderers share materials, so a change shows on every object that uses it at once.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string name, Color color, Texture2D? texture = null)
    {
        Name = name;
        _colors[ColorProperty] = color;
        _textures[MainTextureProperty] = texture;
    }

    public string Name { get; }

    /// <summary>Unlit materials ignore the lights (sky, UI-like props, emissive lamps).</summary>
    public bool Unlit { get; set; }

    /// <summary>How many times the main texture repeats across the surface's texture coordinates (terrain: many).</summary>
    public System.Numerics.Vector2 MainTextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Emissive glow added on top of lighting (lamps, beacons).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 to 1: a sun glint and a sheen of the sky at grazing angles, for paint, chrome and glass.</summary>
    public float Gloss { get; set; }

    /// <summary>Drawn as water: colour deepens with the depth baked into its vertices, highlights move over it.</summary>
    public bool Water { get; set; }

    /// <summary>
    /// The light bake writes sun shadow and ambient occlusion into a copy of the main texture instead of the
    /// vertices: for big, uniquely mapped ground whose vertices lie too far apart to hold a tree's shadow.
    /// </summary>
    public bool BakeIntoTexture { get; set; }

    /// <summary>A small tiling picture of ground grain, one pattern per channel (see <see cref="SurfaceDetail"/>).</summary>
    public Texture2D? DetailTexture { get; set; }

    /// <summary>How much of each channel of <see cref="DetailTexture"/> shows; all zero: chosen per texel from the main texture's alpha.</summary>
    public Color DetailMask { get; set; } = Color.Clear;

    /// <summary>Metres covered by one repeat of the detail picture.</summary>
    public float DetailSize { get; set; } = 4f;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public void SetColor(string property, Color color) => _colors[property] = color;

    public Texture2D? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public void SetTexture(string property, Texture2D? texture) => _textures[property] = texture;

    public override string ToString() => Name;
}
