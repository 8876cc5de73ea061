/// <summary>The names under which the game asks for its sounds.</summary>
public static class GameSoundNames
{
    public const string Play = "Play", GameOver = "Game_Over", LevelComplete = "Level_Complete",
        RunnersAdded = "Runners Added", RunnerDied = "Runner Died", CoinBag = "CoinBag", Coin = "Coin", Bgm = "Bgm";
}
