/*
 * Supplies two recorders that stand where the platform and the native side would be, so tests can
 * check which calls arrived. The platform runs the real base method before it notes the name; the
 * bridge notes the call first and then throws or answers.
 */
namespace Sdk.Tests.Support;

/// <summary>A platform that records which advertising requests reached it; rewarded requests wait for the test.</summary>
public sealed class RecordingPlatform : ZVSDKBase
{
    /// <summary>
    /// Names are added after the base call returns, so a base method that throws leaves no entry.
    /// </summary>
    public readonly List<string> Calls = [];

    public override void ShowBanner(Rect rect) { base.ShowBanner(rect); Calls.Add("ShowBanner"); }
    public override void HideBanner() { base.HideBanner(); Calls.Add("HideBanner"); }
    public override void ShowInters(Action<bool>? callback, string scene) { base.ShowInters(callback, scene); Calls.Add("ShowInters"); }
    public override void ShowIntersByPause(int level, Action<bool>? callback, string scene) { base.ShowIntersByPause(level, callback, scene); Calls.Add("ShowIntersByPause"); }
    public override void ShowIntersByFinish(int level, Action<bool>? callback, string scene) { base.ShowIntersByFinish(level, callback, scene); Calls.Add("ShowIntersByFinish"); }
    public override void ShowInsterByOther(int level, Action<bool>? callback, string scene) { base.ShowInsterByOther(level, callback, scene); Calls.Add("ShowInsterByOther"); }
    public override void ShowReward(string scene, Action? success, Action? failure) { base.ShowReward(scene, success, failure); Calls.Add("ShowReward"); }

    /// <summary>Uses an online configuration (null: none).</summary>
    public RecordingPlatform With(GameConfig? config)
    {
        // Null clears the login data as a whole; it does not leave a record with an empty
        // configuration.
        SetLoginData(config is null ? null : new LoginData { gameConfig = config });
        return this;
    }
}

/// <summary>A native side that records every call; a call with no answer set returns nothing, or throws when told to.</summary>
public sealed class RecordingBridge : INativeBridge
{
    public readonly List<(string cls, string method, object?[] args)> Calls = [];
    /// <summary>
    /// Keyed by method name alone, so classes that share a method name share its answer.
    /// </summary>
    public readonly Dictionary<string, Func<object?[], object?>> Answers = [];
    public readonly HashSet<string> Throws = [];

    public object? CallStatic(string className, string method, object?[] args)
    {
        Calls.Add((className, method, args));
        // Checked before Answers, so a method listed in both throws.
        if (Throws.Contains(method)) throw new NativeCallException(method + " failed");
        return Answers.TryGetValue(method, out var answer) ? answer(args) : null;
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes calls made after it was obtained.
    /// </summary>
    public IEnumerable<string> Methods => Calls.Select(c => c.method);
}
