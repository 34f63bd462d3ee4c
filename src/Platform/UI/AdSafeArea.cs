using System.Numerics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>How an <see cref="AdSafeArea"/> makes room for the banners on screen.</summary>
public enum AdSafeMode
{
    /// <summary>
    /// The children are a design of <see cref="AdSafeArea.DesignSize"/> that leaves its reserved top band and
    /// corners empty; the design is scaled (never up past the window) and placed so every banner falls on a
    /// reserved part or outside the design.
    /// </summary>
    Fit,

    /// <summary>The children are laid out, unscaled, in the largest box of the object no banner covers.</summary>
    Free,
}

/// <summary>The corners of a design that hold no widget, so a corner banner may lie over them.</summary>
[Flags]
public enum AdCorners
{
    None = 0,
    BottomLeft = 1,
    BottomRight = 2,
}

/// <summary>
/// Keeps a screen's widgets out from under the ads: its object's children are laid out away from the rectangles
/// that <see cref="UiRouter.KeepOutSource"/> reports (the banners the ad SDK shows), at any window size. The
/// object's own box (a full-screen background) is laid out as usual, unless <see cref="PlacesItself"/>.
/// </summary>
public sealed class AdSafeArea : Component
{
    private const int FitSteps = 64;

    public AdSafeMode Mode
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = AdSafeMode.Fit;

    /// <summary>Fit: the design's size in reference pixels.</summary>
    public Vector2 DesignSize
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Fit: the height of the design's top band that holds no widget.</summary>
    public float TopReserve
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = 110;

    /// <summary>Fit: the size of each reserved corner.</summary>
    public Vector2 CornerReserve
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = new(402, 336);

    public AdCorners ReservedCorners
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = AdCorners.BottomRight;

    /// <summary>
    /// Instead of its children, the object itself is laid out in the largest part of its parent's box that no
    /// banner covers (a dialog that must keep its place in the scene's tree).
    /// </summary>
    public bool PlacesItself
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    }

    /// <summary>
    /// Where the children go inside <paramref name="box"/> (reference pixels), away from <paramref name="keepOut"/>:
    /// the top-left of their design box and the design's scale (1 in <see cref="AdSafeMode.Free"/>, where
    /// <paramref name="size"/> is the free box's size; in Fit it is <see cref="DesignSize"/>).
    /// </summary>
    public (Vector2 Origin, float Scale, Vector2 Size) Solve(UiRect box, ReadOnlySpan<UiRect> keepOut)
    {
        if (Mode == AdSafeMode.Free)
        {
            var free = LargestFree(box, keepOut);
            return (new Vector2(free.X, free.Y), 1f, free.Size);
        }
        var (origin, k) = Fit(box, keepOut);
        return (origin, k, DesignSize);
    }

    /// <summary>The largest box inside <paramref name="box"/> that meets none of <paramref name="keepOut"/>.</summary>
    public static UiRect LargestFree(UiRect box, ReadOnlySpan<UiRect> keepOut)
    {
        // Each banner is left behind by one of four cuts (keep what lies above, below, left or right of it);
        // two banners at most are on screen at once, so every choice of cuts is tried.
        int n = Math.Min(keepOut.Length, 4);
        int combos = 1 << (2 * n);
        var best = new UiRect(box.X, box.Y, 0, 0);
        float bestArea = -1;
        for (int c = 0; c < combos; c++)
        {
            var r = box;
            for (int i = 0; i < n && r.Width > 0 && r.Height > 0; i++)
            {
                var b = keepOut[i];
                if (!Overlaps(r, b))
                {
                    continue;
                }
                r = ((c >> (2 * i)) & 3) switch
                {
                    0 => Cut(r, r.X, r.Y, r.Right, b.Y),
                    1 => Cut(r, r.X, b.Bottom, r.Right, r.Bottom),
                    2 => Cut(r, r.X, r.Y, b.X, r.Bottom),
                    _ => Cut(r, b.Right, r.Y, r.Right, r.Bottom),
                };
            }
            float area = r.Width * r.Height;
            if (area > bestArea && !AnyOverlap(r, keepOut))
            {
                bestArea = area;
                best = r;
            }
        }
        return best;
    }

    private (Vector2 Origin, float Scale) Fit(UiRect box, ReadOnlySpan<UiRect> keepOut)
    {
        float dw = DesignSize.X, dh = DesignSize.Y;
        float kMax = Math.Min(box.Width / dw, box.Height / dh);
        if (!(kMax > 0))
        {
            return (new Vector2(box.X, box.Y), 1f);
        }
        Span<float> xs = stackalloc float[8];
        Span<float> ys = stackalloc float[8];
        for (int step = 0; step < FitSteps; step++)
        {
            float k = kMax * (1f - step / (float)FitSteps * 0.75f);
            float w = dw * k, h = dh * k;
            float cx = box.X + (box.Width - w) / 2, cy = box.Y + (box.Height - h) / 2;
            // Candidate places: centred, against each edge, and just clear of each banner.
            int nx = 0, ny = 0;
            xs[nx++] = cx;
            xs[nx++] = box.X;
            xs[nx++] = box.Right - w;
            ys[ny++] = cy;
            ys[ny++] = box.Y;
            ys[ny++] = box.Bottom - h;
            for (int i = 0; i < keepOut.Length && nx < xs.Length - 1; i++)
            {
                var b = keepOut[i];
                xs[nx++] = b.X - (dw - CornerReserve.X) * k;
                xs[nx++] = b.Right - CornerReserve.X * k;
                ys[ny++] = b.Bottom - TopReserve * k;
                ys[ny++] = b.Y - (dh - CornerReserve.Y) * k;
            }
            float bestDistance = float.MaxValue;
            Vector2 best = default;
            for (int a = 0; a < nx; a++)
            {
                float x = Math.Clamp(xs[a], box.X, box.Right - w);
                for (int c = 0; c < ny; c++)
                {
                    float y = Math.Clamp(ys[c], box.Y, box.Bottom - h);
                    if (!Clear(x, y, k, keepOut))
                    {
                        continue;
                    }
                    // Centred across, as high as the banners allow: the design's title row sits under the top banner.
                    float d = MathF.Abs(x - cx) + (y - box.Y);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = new Vector2(x, y);
                    }
                }
            }
            if (bestDistance < float.MaxValue)
            {
                return (best, k);
            }
        }
        return (new Vector2(box.X, box.Y), kMax);
    }

    // True when every banner meets the placed design only on its reserved parts.
    private bool Clear(float x, float y, float k, ReadOnlySpan<UiRect> keepOut)
    {
        const float slack = 0.5f;
        var design = new UiRect(x, y, DesignSize.X * k, DesignSize.Y * k);
        for (int i = 0; i < keepOut.Length; i++)
        {
            var part = design.Intersect(keepOut[i]);
            if (part.Width <= slack || part.Height <= slack)
            {
                continue;
            }
            bool inTop = part.Bottom <= y + TopReserve * k + slack;
            float cornerTop = y + (DesignSize.Y - CornerReserve.Y) * k - slack;
            bool inRight = (ReservedCorners & AdCorners.BottomRight) != 0 && part.Y >= cornerTop
                           && part.X >= x + (DesignSize.X - CornerReserve.X) * k - slack;
            bool inLeft = (ReservedCorners & AdCorners.BottomLeft) != 0 && part.Y >= cornerTop
                          && part.Right <= x + CornerReserve.X * k + slack;
            if (!inTop && !inRight && !inLeft)
            {
                return false;
            }
        }
        return true;
    }

    private static UiRect Cut(UiRect r, float left, float top, float right, float bottom)
    {
        float x = Math.Max(r.X, left), y = Math.Max(r.Y, top);
        return new UiRect(x, y, Math.Max(0, Math.Min(r.Right, right) - x), Math.Max(0, Math.Min(r.Bottom, bottom) - y));
    }

    private static bool AnyOverlap(UiRect r, ReadOnlySpan<UiRect> keepOut)
    {
        foreach (var b in keepOut)
        {
            if (Overlaps(r, b))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
