using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>
/// A piece on the way. A "ramp" rises from the ground at (x, z) along its heading to <see cref="Top"/> over
/// <see cref="Length"/>; a "platform" is a deck centred on (x, z) with its top at <see cref="Top"/>. A "log" lies
/// across the way at (x, z), a "rock" is a low slab of a rock garden; both have their top at <see cref="Top"/>.
/// A "bank" is a slab of a banked turn, <see cref="Width"/> across, rising to <see cref="Top"/> on its high side
/// (right of its heading when the width is above 0, left when below). A "kicker" is a ramp (as above) that throws
/// the vehicle over water onto a landing deck. A "pipe" (half-pipe) and a "wall" (wall ride) follow the level's
/// route for <see cref="Length"/> metres from the route point at (x, z): a pipe curves up on both sides of a flat
/// floor, a wall on one side only (right of the heading when the width is above 0, left when below); for both,
/// <see cref="Width"/> is the way's width and <see cref="Top"/> the walls' height above the ground (relative).
/// Guidance has no collision: a "sign" (an arrow board; <see cref="Width"/> above 0 points right, below 0 left),
/// a "cone", a "gate" (a lit arch spanning <see cref="Width"/>).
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
