/*
 * Carries one run's figures from RunRecorder to the autoplay loop and its report callbacks.
 */
using System.Globalization;

namespace Crowdrun.Content;

/// <summary>The result of one run as the headless autoplay prints it.</summary>
public sealed record RunReport(int Level, string Outcome, int RunnersAtFinish, int StairsReached, int Coins)
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Unfinished = "unfinished";

    /// <summary>
    /// Unfinished counts as not won, so it too stops a level-by-level session.
    /// </summary>
    public bool IsWon => Outcome == Won;

    /// <summary>
    /// Invariant culture keeps a minus sign the same under every locale.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level={Level} outcome={Outcome} runners_at_finish={RunnersAtFinish} stairs={StairsReached} coins={Coins}");
}
