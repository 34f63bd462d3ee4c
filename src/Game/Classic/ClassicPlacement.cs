using System.Numerics;

namespace OffroadStunts.Game.Classic;

/// <summary>One row of the classic placement table: where the vehicle starts, how it faces, whether it rains.</summary>
public readonly record struct ClassicPlacement(int Level, Vector3 Position, Vector3 Rotation, bool Rain);
