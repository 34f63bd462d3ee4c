namespace OffroadStunts.Platform.Physics;

/// <summary>What a piece of ground is made of; tyres take their grip and rolling drag from it.</summary>
public enum SurfaceKind
{
    /// <summary>Not said: tyres use the collider's friction alone.</summary>
    Default,
    Grass,
    Dirt,
    Sand,
    Mud,
    Snow,

    /// <summary>Rock, concrete and wooden decks: the firmest grip.</summary>
    Rock,
}
