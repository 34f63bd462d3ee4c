namespace OffroadStunts.Game.Ads;

/// <summary>Banner positions, numbered as the ad SDK numbers them so a value passes through unchanged.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
