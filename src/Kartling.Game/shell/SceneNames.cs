namespace Kartling.Game;

/// <summary>The names the game's scenes are registered under.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Game = "Game";
    public const string UnitShowcase = "UnitShowcase";
}
