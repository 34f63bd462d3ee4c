/*
 * Tells apart the ways a routed click can end; Clicked is success.
 */
namespace OffroadStunts.Platform.UI;

public enum ClickOutcome
{
    Clicked,
    NoSuchObject,
    NotActive,
    NotAWidget,
    NotInteractable,
    Covered,
    OffScreen,
}
