/*
 * Checks how the UI is kept clear of ad banners, with every rectangle given as x, y, width and
 * height. The theory asks LargestFree for the biggest part of a box that no banner covers. The
 * fact asks Solve for the origin and scale that place a 1280x720 design so that banners meet only
 * its reserved parts.
 */
using System.Numerics;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.UI;

public sealed class AdSafeAreaTests
{
    /// <summary>
    /// Area decides between the candidates. With the bottom-right corner taken, the side left of it
    /// is 880x612 = 538,560 against 1280x279 = 357,120 above it; in the tall window the band above
    /// wins, 1280x1490 against 569x2083.
    /// </summary>
    public static TheoryData<string, float[], float[], float[]> FreeBoxes => new()
    {
        { "no banner", [0, 0, 1280, 720], [], [0, 0, 1280, 720] },
        { "top banner", [0, 0, 1280, 720], [0, 0, 1280, 108], [0, 108, 1280, 612] },
        { "top and bottom-right: the side left of the corner is larger", [0, 0, 1280, 720], [0, 0, 1280, 108, 880, 387, 400, 333], [0, 108, 880, 612] },
        { "top and bottom-left", [0, 0, 1280, 720], [0, 0, 1280, 108, 0, 387, 400, 333], [400, 108, 880, 612] },
        { "tall window: the band above the corner is larger", [0, 0, 1280, 2275], [0, 0, 1280, 192, 569, 1682, 711, 593], [0, 192, 1280, 1490] },
        { "a banner beside the box changes nothing", [100, 100, 500, 300], [700, 0, 300, 250], [100, 100, 500, 300] },
    };

    [Theory]
    [MemberData(nameof(FreeBoxes))]
    public void The_free_box_is_the_largest_part_no_banner_covers(string what, float[] box, float[] banners, float[] expected)
    {
        // Four floats make one banner, so an empty array gives no rectangles.
        var keepOut = new UiRect[banners.Length / 4];
        for (int i = 0; i < keepOut.Length; i++)
        {
            keepOut[i] = new UiRect(banners[4 * i], banners[4 * i + 1], banners[4 * i + 2], banners[4 * i + 3]);
        }
        var free = AdSafeArea.LargestFree(new UiRect(box[0], box[1], box[2], box[3]), keepOut);
        Assert.True(new UiRect(expected[0], expected[1], expected[2], expected[3]) == free, $"{what}: {free}");
    }

    [Fact]
    public void A_fitted_design_stays_as_drawn_on_a_wide_window_and_shrinks_clear_of_larger_banners_on_a_taller_one()
    {
        // Each reserve is slightly larger than its 1280x720 banner (110 against 108, 402x336
        // against 400x333), so that window needs no shrinking.
        var area = new AdSafeArea { TopReserve = 110, CornerReserve = new Vector2(402, 336), ReservedCorners = AdCorners.BottomRight };
        // 1280x720 with the banners the stand-in SDK draws there: the design as drawn.
        UiRect[] wide = [new(0, 0, 1280, 108), new(880, 387, 400, 333)];
        var (origin, k, _) = area.Solve(new UiRect(0, 0, 1280, 720), wide);
        Assert.Equal((Vector2.Zero, 1f), (origin, k));

        // 1024x768 (a 1280x960 canvas): the large banner is 533x444 and the top one 115 high.
        UiRect[] tall = [new(0, 0, 1280, 115), new(747, 516, 533, 444)];
        (origin, k, _) = area.Solve(new UiRect(0, 0, 1280, 960), tall);
        // The design's corner starts at 1280 - 402 = 878, and the banner at 747. As origin.X may
        // not be negative, the scale can be at most about 747 / 878 = 0.85.
        Assert.True(k < 1f && k > 0.6f, $"scale {k}");
        var corner = new UiRect(origin.X + (1280 - 402) * k, origin.Y + (720 - 336) * k, 402 * k, 336 * k);
        Assert.True(corner.X <= 747 + 0.5f && origin.Y + 110 * k >= 115 - 0.5f, $"design at {origin} x{k} meets a banner outside its reserved parts");
        Assert.True(origin.Y + 720 * k <= 960 + 0.5f && origin.X >= 0);
    }
}
