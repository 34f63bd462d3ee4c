using System.Numerics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// Where a widget sits inside its parent's box, in reference pixels of the 1280×720 canvas (origin top-left,
/// Y down). Anchors are fractions of the parent's box (0,0 top-left, 1,1 bottom-right); when both anchors
/// meet, <see cref="SizeDelta"/> is the size; when they differ, the box stretches with the parent and
/// <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/> moves the pivot
/// away from the anchor point. An object with no RectTransform fills its parent's box.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = Vector2.Zero;

    public Vector2 AnchorMax
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = Vector2.Zero;

    /// <summary>The point of the box (fractions of its size) that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = Vector2.Zero;

    public Vector2 AnchoredPosition
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    }

    public Vector2 SizeDelta
    {
        get;
        set
        {
            field = value;
            LayoutChanged();
        }
    } = new(100, 100);

    /// <summary>The box from the last layout, in reference pixels.</summary>
    public UiRect Rect { get; internal set; }

    // What the router laid this object's subtree out from, and where its widgets stood in that layout's order.
    internal UiRect MemoParent;
    internal float MemoFrameX, MemoFrameY, MemoFrameK;
    internal bool MemoIsRoot;
    internal long MemoPass = -1;
    internal long MemoEpoch = -1;
    internal int MemoStart, MemoEnd;

    /// <summary>Places the box's top-left corner at (x, y) of the parent's top-left, with a fixed size.</summary>
    public RectTransform Place(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent's box, less <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>
    /// Anchors the box to one point of the parent (e.g. (1,0) the top-right corner) with the same pivot, so
    /// the box hugs that corner, moved by <paramref name="offset"/>.
    /// </summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>The box inside <paramref name="parent"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public UiRect Compute(UiRect parent)
    {
        var parentPos = new Vector2(parent.X, parent.Y);
        var parentSize = parent.Size;
        var min = parentPos + AnchorMin * parentSize;
        var max = parentPos + AnchorMax * parentSize;
        var size = max - min + SizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var pivotPoint = min + (max - min) * Pivot + AnchoredPosition;
        var topLeft = pivotPoint - size * Pivot;
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
