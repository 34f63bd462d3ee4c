using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Records;

/// <summary>Shows the stored ghost setting on its switch whenever the switch comes into view.</summary>
public sealed class GhostToggleSync : Behaviour
{
    public override void OnEnable() => GetComponent<Toggle>()?.SetIsOnWithoutNotify(GhostRun.Shown);
}
