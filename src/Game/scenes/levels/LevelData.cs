using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Scenes.Levels;

/// <summary>One level list as stored in its data file: the list's name and its fifteen levels.</summary>
public sealed class LevelFile
{
    /// <summary>"Offroad_Level", "Stunt_ForestLevels" or "Stunt_DesertLevels".</summary>
    [JsonPropertyName("list")]
    public string? List { get; set; }

    [JsonPropertyName("levels")]
    public List<LevelData>? Levels { get; set; }
}

/// <summary>
/// One level: where the vehicle starts, how long it has, what lies on the way and the route it is meant to
/// take. Ground positions are [x, z] in the environment's own frame; heights come from the terrain.
/// </summary>
public sealed class LevelData
{
    /// <summary>Time limit in whole seconds.</summary>
    [JsonPropertyName("time")]
    public int Time { get; set; }

    [JsonPropertyName("start")]
    public Pose? Start { get; set; }

    /// <summary>Off-road only: the checkpoints in driving order.</summary>
    [JsonPropertyName("checkpoints")]
    public List<float[]> Checkpoints { get; set; } = new();

    [JsonPropertyName("coins")]
    public List<float[]> Coins { get; set; } = new();

    [JsonPropertyName("water")]
    public List<WaterArea> Water { get; set; } = new();

    [JsonPropertyName("finish")]
    public Pose? Finish { get; set; }

    /// <summary>Stunt structures: ramps and platforms.</summary>
    [JsonPropertyName("structures")]
    public List<Structure> Structures { get; set; } = new();

    /// <summary>The intended route as [x, z] waypoints, start to finish.</summary>
    [JsonPropertyName("route")]
    public List<float[]> Route { get; set; } = new();
}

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

/// <summary>
/// A stunt structure. A "ramp" rises from the ground at (x, z) along its heading to <see cref="Top"/> over
/// <see cref="Length"/>; a "platform" is a deck centred on (x, z) with its top at <see cref="Top"/>.
/// </summary>
public sealed class Structure
{
    [JsonPropertyName("kind")]
    public string? Kind { get; set; }

    [JsonPropertyName("x")]
    public float X { get; set; }

    [JsonPropertyName("z")]
    public float Z { get; set; }

    [JsonPropertyName("yaw")]
    public float Yaw { get; set; }

    [JsonPropertyName("width")]
    public float Width { get; set; }

    [JsonPropertyName("length")]
    public float Length { get; set; }

    /// <summary>Height of the top above sea level (absolute).</summary>
    [JsonPropertyName("top")]
    public float Top { get; set; }
}
