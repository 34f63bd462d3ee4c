namespace OffroadStunts.Game.Ads;

/// <summary>Load state of one ad format.</summary>
public enum AdLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}
