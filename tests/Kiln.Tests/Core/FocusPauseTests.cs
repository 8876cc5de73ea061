/*
 * Checks how window focus drives the world's pause state. Each test passes FocusWatcher.Update one
 * focus value at a time and reads World.IsPaused afterwards. Losing focus pauses only after focus
 * was seen once, and that pause is kept apart from the one set through SetPaused, so the world
 * runs only when neither holds.
 */
namespace Kiln.Tests.Core;

public class FocusPauseTests
{
    // Focus seen on successive frames ('F' focused, '-' not) and whether the world is paused after each.
    [Theory]
    [InlineData(true, "--F-F", "nnnyn")]
    [InlineData(true, "FF--F", "nnyyn")]
    [InlineData(false, "F-F-", "nnnn")]
    public void Losing_focus_pauses_and_regaining_it_resumes_but_a_window_never_focused_runs(bool enabled, string focus, string paused)
    {
        using var t = new TestWorld();
        var watcher = new FocusWatcher(enabled);
        var seen = "";
        foreach (var f in focus)
        {
            watcher.Update(t.World, f == 'F');
            seen += t.World.IsPaused ? 'y' : 'n';
        }
        Assert.Equal(paused, seen);
    }

    [Fact]
    public void A_pause_asked_for_outlasts_the_window_coming_back_and_focus_loss_outlasts_the_call_ending()
    {
        using var t = new TestWorld();
        var watcher = new FocusWatcher(true);
        watcher.Update(t.World, true);
        t.World.SetPaused(true);
        watcher.Update(t.World, false);
        watcher.Update(t.World, true);
        // Focus is back, but the request made by SetPaused(true) still stands.
        Assert.True(t.World.IsPaused);
        watcher.Update(t.World, false);
        t.World.SetPaused(false);
        Assert.True(t.World.IsPaused);
        watcher.Update(t.World, true);
        Assert.False(t.World.IsPaused);
    }
}
