using System.Numerics;

namespace OffroadStunts.Platform.Replays;

/// <summary>Where the recorded vehicle was at a step: enough to draw a copy of the run without simulating it.</summary>
public readonly record struct PoseSample(Vector3 Position, Quaternion Rotation);
