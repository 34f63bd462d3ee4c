using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Analytics;

/// <summary>The scene event that sends the level events: when its scene starts, once per load.</summary>
public class LevelStartTrigger : Behaviour
{
    public FirebaseSetup? setup;

    public override void Start() => setup?.MyLevelEvent();
}
