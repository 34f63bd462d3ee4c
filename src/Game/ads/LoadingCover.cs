using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Ads;

/// <summary>The full-screen cover raised before an app-open ad; while its object is active the screen shows <see cref="Text"/>.</summary>
public sealed class LoadingCover : Behaviour
{
    public string Text = "Loading\u2026";
}
