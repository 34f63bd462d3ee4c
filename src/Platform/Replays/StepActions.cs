namespace OffroadStunts.Platform.Replays;

/// <summary>The switches of one physics step.</summary>
[Flags]
public enum StepActions : byte
{
    None = 0,
    Handbrake = 1,

    /// <summary>Put upright where it stands, before this step.</summary>
    Reset = 2,

    /// <summary>Put back on the last place passed, before this step.</summary>
    Respawn = 4,
}
