using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>A ground position and a heading (degrees about the vertical, 0 faces -Z).</summary>
public sealed class Pose
{
    [JsonPropertyName("x")]
    public float X { get; set; }

    [JsonPropertyName("z")]
    public float Z { get; set; }

    [JsonPropertyName("yaw")]
    public float Yaw { get; set; }
}
