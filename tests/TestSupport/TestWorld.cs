using System.Numerics;

namespace Kiln.Testing;

/// <summary>
/// A headless world with a 1/60 s test clock and the steps every test project drives it with: run frames or
/// seconds, step until something holds, and scripted pointer and keyboard input. Disposing it disposes the world.
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <summary>Frames a wait may step before it fails: ten minutes of test-clock time at 60 frames a second.</summary>
    public const int DefaultMaxFrames = 36_000;

    public World World { get; }
    public FixedStepClock Clock { get; }

    public TestWorld(double dt = 1.0 / 60)
    {
        Clock = new FixedStepClock(dt);
        World = new World(Clock) { InputSource = Input };
    }

    /// <summary>The world's scripted input (its input source unless a test sets another).</summary>
    public ScriptedInput Input { get; } = new();

    public void Step() => World.Step();
    public void Run(int frames) => World.Run(frames);
    public void RunSeconds(double seconds) => World.Run(FramesIn(seconds));
    public int FramesIn(double seconds) => (int)Math.Round(seconds / Clock.FrameSeconds);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; false if it still does not after <paramref name="maxFrames"/>.
    /// While work of the world is out, frames keep pace with it (see <see cref="WaitForOutsideWork"/>); with
    /// <paramref name="waitForOutside"/> false they run straight on, to pass a silent server's time-out on the test
    /// clock alone.
    /// </summary>
    public bool TryStepUntil(Func<bool> condition, int maxFrames = DefaultMaxFrames, bool waitForOutside = true)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (waitForOutside && WaitForOutsideWork(condition)) return true;
            World.Step();
        }
        return condition();
    }

    /// <summary>As <see cref="TryStepUntil"/>, and throws, naming <paramref name="what"/>, if the condition never holds.</summary>
    public void StepUntil(Func<bool> condition, string what = "the condition", int maxFrames = DefaultMaxFrames, bool waitForOutside = true)
    {
        if (!TryStepUntil(condition, maxFrames, waitForOutside))
            throw new TestWaitException($"{what} did not happen within {maxFrames} frames ({maxFrames * Clock.FrameSeconds:0.#} s of test time)");
    }

    /// <summary>Steps a few more frames, each after what is out came back, so that a late second callback would show.</summary>
    public void Settle(int frames = 15)
    {
        for (var i = 0; i < frames; i++)
        {
            WaitForOutsideWork(static () => false);
            World.Step();
        }
    }

    /// <summary>The longest a test waits for one thing outside the world (a server's reply, a signal).</summary>
    public static readonly TimeSpan OutsideWaitLimit = TimeSpan.FromSeconds(30);

    static readonly TimeSpan Recheck = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// While work is out (a transfer, a decode) and nothing came back, a frame lasts at least its length in real
    /// time: it ends early when a result is posted, so the test clock never runs ahead of a socket and a time-out
    /// on it is never shorter than in a real run. True if meanwhile the condition came to hold by itself (a
    /// server's own record of a request).
    /// </summary>
    bool WaitForOutsideWork(Func<bool> condition)
    {
        if (World.OutsideWorkCount == 0 || World.PostedCount > 0) return false;
        var until = Environment.TickCount64 + (long)Math.Ceiling(Clock.FrameSeconds * 1000);
        while (World.OutsideWorkCount > 0)
        {
            var left = until - Environment.TickCount64;
            if (left <= 0) return false;
            if (World.WaitForPosted(TimeSpan.FromMilliseconds(Math.Min(left, Recheck.TotalMilliseconds)))) return false;
            if (condition()) return true;
        }
        return false;
    }

    // ---- input ----------------------------------------------------------------------------------------------

    /// <summary>Puts the pointer down at a window point (pixels, origin top left) on the next frame.</summary>
    public void Press(Vector2 at) { Input.Next().Press(at.X, at.Y); World.Step(); }
    public void MoveTo(Vector2 at) { Input.Next().MoveTo(at.X, at.Y); World.Step(); }
    public void Release() { Input.Next().Release(); World.Step(); }

    /// <summary>Presses and releases the pointer over the element's centre (two frames).</summary>
    public void Click(Component element)
    {
        Press(CenterOf(element));
        Release();
    }

    /// <summary>Clicks the field and types into it.</summary>
    public void TypeInto(InputField field, string text)
    {
        Click(field);
        Input.Next().Type(text);
        World.Step();
    }

    public static Vector2 CenterOf(Component element) => ((RectTransform)element.Transform).GetScreenRect().Center;

    public void Dispose() => World.Dispose();
}

/// <summary>A test's wait for something that never happened.</summary>
public sealed class TestWaitException(string message) : Exception(message);
