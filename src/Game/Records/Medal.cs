namespace OffroadStunts.Game.Records;

/// <summary>What a finished run earned: bronze for finishing, silver and gold for pace.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
