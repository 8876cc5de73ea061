using Kiln;
using Ostrand;
using ZelvoSDK;

namespace Crowdrun.Content;

public enum TripleState { Hidden, Offered, Waiting, Paid, Refused }

/// <summary>
/// "×3" beside NEXT on the level-complete card: a rewarded video that, watched to the end, pays the card's reward
/// twice more (three times in all) as a second coin flight. Skipped or failed, the base reward stays and the card
/// says so. Once per card: a late or repeated success pays nothing.
/// </summary>
public sealed class TripleReward : Component
{
    public const int Factor = 3;

    public Button? button;
    /// <summary>NEXT, which moves aside for the ×3 button while that is shown.</summary>
    public Button? next;
    public Text? note;
    public BonusRunnersParent? pyramid;
    public ParticleControl? coinFlight;
    public RectTransform? coinTarget;

    /// <summary>The SDK facade asked for the video and whether one can be offered (tests put their own here).</summary>
    internal Func<ZVSDKManager> sdk = () => ZVSDKManager.Instance;
    internal Func<bool> available = VideoRewards.Available;

    public TripleState State { get; private set; } = TripleState.Hidden;
    /// <summary>Extra coins owed to a flight that has not started yet (paid at once if the card goes first).</summary>
    int owed;
    int request;

    protected override void Awake() => UIManager.onLevelCompleteSet += OnCard;

    protected override void OnDestroy()
    {
        UIManager.onLevelCompleteSet -= OnCard;
        PayOwed();
    }

    void OnCard(int stars)
    {
        request++;
        State = available() ? TripleState.Offered : TripleState.Hidden;
        if (note is not null) note.Value = "";
        Refresh();
    }

    public void Press()
    {
        if (State != TripleState.Offered) return;
        State = TripleState.Waiting;
        Refresh();
        var mine = ++request;
        try { sdk().ShowReward("triple", () => Watched(mine), _ => Refused(mine)); }
        catch (Exception e)
        {
            Log.Error($"ZV.TripleReward.Press.error {e.GetType().Name}: {e.Message}");
            Refused(mine);
        }
    }

    void Watched(int mine)
    {
        if (mine != request || State != TripleState.Waiting || !this.Exists()) return;
        State = TripleState.Paid;
        var reward = pyramid.Exists() ? pyramid!.rewardCoins : 0;
        owed = (int)Math.Min(int.MaxValue, (long)reward * (Factor - 1));
        if (note is not null) note.Value = GameTexts.TriplePaid;
        Refresh();
        StartRoutine(Fly());
    }

    void Refused(int mine)
    {
        if (mine != request || State != TripleState.Waiting || !this.Exists()) return;
        State = TripleState.Refused;
        if (note is not null) note.Value = GameTexts.TripleRefused;
        Refresh();
    }

    /// <summary>The extra coins fly in once the base reward's flight is over; what the effect cannot carry is paid at once.</summary>
    System.Collections.IEnumerator Fly()
    {
        while (coinFlight.Exists() && coinFlight!.IsPlaying()) yield return null;
        if (!coinFlight.Exists())
        {
            PayOwed();
            yield break;
        }
        var flying = Math.Min(owed, SceneSettings.CoinParticleCapacity);
        UIManager.AddCoins(owed - flying);
        owed = 0;
        coinFlight!.PlayControlledParticles(Utils.GetScreenCenter(), coinTarget, flying);
    }

    void PayOwed()
    {
        if (owed <= 0) return;
        UIManager.AddCoins(owed);
        owed = 0;
    }

    void Refresh()
    {
        var shown = State is TripleState.Offered or TripleState.Waiting;
        if (button is not null)
        {
            button.SceneObject.SetActive(shown);
            button.Interactable = State == TripleState.Offered;
        }
        if (next is not null) next.RectTransform().AnchoredPosition = shown ? ResultScreens.NextBesideTriple : ResultScreens.NextAlone;
    }

    protected override void Start() => Refresh();
}
