using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// Watches the game's notifications and writes one <see cref="RunReport"/> per run: when the run ends and
/// its reward has been paid (the next-level or retry control), or when <see cref="Flush"/> cuts it short.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    readonly World world;
    int level;
    int coinsAtStart;
    int runnersAtFinish;
    int stairs;
    string? outcome;
    bool running;

    public RunRecorder(World world)
    {
        this.world = world;
        UIManager.onGameSet += OnGame;
        UIManager.onLevelCompleteSet += OnLevelComplete;
        UIManager.onGameoverSet += OnGameover;
        UIManager.onNextLevelButtonPressed += Finish;
        UIManager.onRetryButtonPressed += Finish;
        SquadDetection.OnFinishLineCrossed += OnFinish;
    }

    public List<RunReport> Reports { get; } = [];
    public event Action<RunReport>? RunFinished;
    public bool InRun => running;

    void OnGame()
    {
        running = true;
        outcome = null;
        runnersAtFinish = 0;
        stairs = 0;
        coinsAtStart = UIManager.COINS;
        level = RoadManager.GetPlayedLevelNumber();
    }

    void OnFinish() => runnersAtFinish = world.FindComponent<SquadController>()?.Transform.ChildCount ?? 0;

    void OnLevelComplete(int stars)
    {
        outcome = RunReport.Won;
        stairs = world.FindComponent<BonusRunnersParent>(includeInactive: true)?.currentStairBonusIndex ?? 0;
    }

    void OnGameover() => outcome = RunReport.Lost;

    void Finish()
    {
        if (!running) return;
        running = false;
        Publish(outcome ?? RunReport.Unfinished);
    }

    /// <summary>Reports a run still going (a frame limit cut it short).</summary>
    public void Flush()
    {
        if (!running) return;
        running = false;
        Publish(outcome ?? RunReport.Unfinished);
    }

    void Publish(string result)
    {
        var report = new RunReport(level, result, runnersAtFinish, stairs, UIManager.COINS - coinsAtStart);
        Reports.Add(report);
        RunFinished?.Invoke(report);
    }

    public void Dispose()
    {
        UIManager.onGameSet -= OnGame;
        UIManager.onLevelCompleteSet -= OnLevelComplete;
        UIManager.onGameoverSet -= OnGameover;
        UIManager.onNextLevelButtonPressed -= Finish;
        UIManager.onRetryButtonPressed -= Finish;
        SquadDetection.OnFinishLineCrossed -= OnFinish;
    }
}
