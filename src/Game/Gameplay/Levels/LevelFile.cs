using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>One level list as stored in its data file: the list's name and its fifteen levels.</summary>
public sealed class LevelFile
{
    /// <summary>"Offroad_Level", "Stunt_ForestLevels" or "Stunt_DesertLevels".</summary>
    [JsonPropertyName("list")]
    public string? List { get; set; }

    [JsonPropertyName("levels")]
    public List<LevelData>? Levels { get; set; }
}
