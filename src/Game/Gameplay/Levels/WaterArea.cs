using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>A rectangle of water turned by <see cref="Yaw"/> degrees (as a pose), whose surface is at height <see cref="Y"/>.</summary>
public sealed class WaterArea
{
    [JsonPropertyName("x")]
    public float X { get; set; }

    [JsonPropertyName("z")]
    public float Z { get; set; }

    [JsonPropertyName("width")]
    public float Width { get; set; }

    [JsonPropertyName("length")]
    public float Length { get; set; }

    [JsonPropertyName("y")]
    public float Y { get; set; }

    /// <summary>Heading of the rectangle's length, degrees (0: length along Z).</summary>
    [JsonPropertyName("yaw")]
    public float Yaw { get; set; }
}
