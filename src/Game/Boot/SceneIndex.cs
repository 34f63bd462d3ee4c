namespace OffroadStunts.Game.Boot;

/// <summary>The game's scenes by build index.</summary>
public static class SceneIndex
{
    public const int Boot = 0;
    public const int MainMenu = 1;
    public const int Gameplay = 2;
}
