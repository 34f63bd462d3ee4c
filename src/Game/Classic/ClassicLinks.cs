namespace OffroadStunts.Game.Classic;

/// <summary>The web addresses the classic flow's buttons open (configuration).</summary>
public static class ClassicLinks
{
    public const string PrivacyPolicy = "https://offroad-stunts.example.com/privacy";

    public const string StorePage = "https://offroad-stunts.example.com/store";

    public const string MoreGames = "https://offroad-stunts.example.com/games";
}
