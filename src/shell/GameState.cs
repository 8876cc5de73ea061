namespace Ostrand;

/// <summary>The global phase of the game.</summary>
public enum GameState
{
    MENU = 0,
    GAME = 1,
    LEVELCOMPLETE = 2,
    GAMEOVER = 3,
    SETTINGS = 4,
    SHOP = 5,
}
