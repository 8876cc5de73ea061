namespace ZelvoSDK;

/// <summary>Interstitial pacing of the online configuration.</summary>
public class SpotOnlineData
{
    public int interval = 15;
    public int pause = 4;
    public int rate = 5;
    public int result = 2;
    public int resume = 30;
    public List<SpotOnlineDetail>? rates;
}
