/*
 * Pairs a click's outcome with its target's name, and works out the success flag and the message
 * from that outcome on each read, so the two cannot disagree.
 */
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>What a routed click did, with a line saying so.</summary>
public readonly record struct ClickResult(ClickOutcome Outcome, string Target, GameObject? CoveredBy = null)
{
    public bool Clicked => Outcome == ClickOutcome.Clicked;

    /// <summary>
    /// OffScreen has no arm of its own and lands in the default, so a newly added outcome would
    /// also read as outside the window until given one.
    /// </summary>
    public string Message => Outcome switch
    {
        ClickOutcome.Clicked => $"clicked {Target}",
        ClickOutcome.NoSuchObject => $"click {Target}: no such object",
        ClickOutcome.NotActive => $"click {Target}: not active, nothing happens",
        ClickOutcome.NotAWidget => $"click {Target}: not a button, slider, toggle or text input",
        ClickOutcome.NotInteractable => $"click {Target}: not interactable, nothing happens",
        ClickOutcome.Covered => $"click {Target}: covered by {CoveredBy?.Name}, nothing happens",
        _ => $"click {Target}: outside the window, nothing happens",
    };

    public override string ToString() => Message;
}
