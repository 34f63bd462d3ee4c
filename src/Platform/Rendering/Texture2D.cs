namespace OffroadStunts.Platform.Rendering;

/// <summary>A picture made in code: RGBA pixels, row 0 at the top. Bump <see cref="Version"/> after changing pixels.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    /// <summary>Changes whenever the pixels change, so the window knows to upload them again.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
