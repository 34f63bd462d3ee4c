using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Records;

/// <summary>The player's record on one level: the best finishing time, its medal and its checkpoint splits.</summary>
public sealed class LevelRecord
{
    /// <summary>Seconds of the best finished run, respawn costs included.</summary>
    [JsonPropertyName("best")]
    public double Best { get; set; }

    [JsonPropertyName("medal")]
    public Medal Medal { get; set; }

    /// <summary>Seconds from the start at which the best run passed each checkpoint.</summary>
    [JsonPropertyName("splits")]
    public List<double> Splits { get; set; } = new();

    /// <summary>How many runs of the level were finished.</summary>
    [JsonPropertyName("finished")]
    public int Finished { get; set; }
}
