using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>
/// One level: where the vehicle starts, how long it has, what lies on the way and the route it is meant to
/// take. Ground positions are [x, z] in the environment's own frame; heights come from the terrain.
/// </summary>
public sealed class LevelData
{
    /// <summary>Time limit in whole seconds.</summary>
    [JsonPropertyName("time")]
    public int Time { get; set; }

    /// <summary>Seconds the autopilot took along the route when the level was proven; 0 when not measured.</summary>
    [JsonPropertyName("autopilotTime")]
    public float AutopilotTime { get; set; }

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
