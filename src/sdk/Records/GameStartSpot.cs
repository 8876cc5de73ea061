namespace ZelvoSDK;

/// <summary>The start-of-game interstitial: switches and delays (seconds) for new and returning players.</summary>
public class GameStartSpot
{
    public int newOpen;
    public int oldOpen;
    public int newTime;
    public int oldTime;
}
