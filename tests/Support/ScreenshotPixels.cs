using OffroadStunts.Desktop.Window;

namespace OffroadStunts.Tests.Support;

/// <summary>Readings of a real-window screenshot that stay steady under rain streaks and font hinting.</summary>
internal static class ScreenshotPixels
{
    // The middle colour of the 7×7 pixels around a point, so a raindrop streak cannot decide a check.
    public static (byte R, byte G, byte B) Median(this PngPixels png, int x, int y)
    {
        var px = new List<(byte R, byte G, byte B)>();
        for (int j = Math.Max(0, y - 3); j <= Math.Min(png.Height - 1, y + 3); j++)
        {
            for (int i = Math.Max(0, x - 3); i <= Math.Min(png.Width - 1, x + 3); i++)
            {
                px.Add(png[i, j]);
            }
        }
        px.Sort((a, b) => (a.R + a.G + a.B).CompareTo(b.R + b.G + b.B));
        return px[px.Count / 2];
    }

    /// <summary>How many pixels of the box at (<paramref name="x"/>, <paramref name="y"/>) match.</summary>
    public static int Count(this PngPixels png, int x, int y, int w, int h, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                if (match(png[i, j]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Pixels of the box light enough to be label text.</summary>
    public static int LightPixels(this PngPixels png, int x, int y, int w, int h) =>
        png.Count(x, y, w, h, p => p.R > 170 && p.G > 170 && p.B > 170);

    /// <summary>A hash of the box's pixels, to tell whether what is drawn there changed.</summary>
    public static long Checksum(this PngPixels png, int x, int y, int w, int h)
    {
        long sum = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                var (r, g, b) = png[i, j];
                sum = sum * 31 + r + g * 7 + b * 13;
            }
        }
        return sum;
    }
}
