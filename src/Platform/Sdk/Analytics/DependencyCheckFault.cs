namespace OffroadStunts.Platform.Sdk.Analytics;

/// <summary>How the stand-in dependency check misbehaves when a test asks it to.</summary>
public enum DependencyCheckFault
{
    /// <summary>The check finishes normally with its status.</summary>
    None,

    /// <summary>Starting the check throws at once, before any task exists.</summary>
    Throws,

    /// <summary>The task ends in an error.</summary>
    Faults,

    /// <summary>The task ends cancelled.</summary>
    Cancelled,

    /// <summary>The task never finishes.</summary>
    NeverCompletes,
}
