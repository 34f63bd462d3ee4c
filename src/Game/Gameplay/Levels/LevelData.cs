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

    /// <summary>Seconds the route autopilot took when the layout tool proved the level; the limit is derived from it.</summary>
    [JsonPropertyName("autopilotTime")]
    public float AutopilotTime { get; set; }

    /// <summary>Width of the drivable way between the level's barriers (metres); 0 for a level without barriers.</summary>
    [JsonPropertyName("width")]
    public float Width { get; set; }

    /// <summary>What the barriers along the way are: "rock" walls, a "forest" of trees behind log fences, "canyon" cliffs.</summary>
    [JsonPropertyName("barrier")]
    public string? Barrier { get; set; }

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
