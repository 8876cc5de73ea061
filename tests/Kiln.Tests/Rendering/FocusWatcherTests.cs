/*
 * Checks how FocusWatcher turns the window's focus, passed to Update call by call, into pausing
 * and resuming a world. PauseLog records the OnPause calls that reach a component, so the tests
 * see each change and not just the final state.
 */
using Kiln.Tests.Core;

namespace Kiln.Tests.Rendering;

public class FocusWatcherTests
{
    sealed class PauseLog : Component
    {
        public readonly List<bool> Calls = [];
        protected internal override void OnPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Losing_focus_pauses_and_regaining_it_resumes()
    {
        using var t = new TestWorld();
        var log = new SceneObject("Listener").AddComponent<PauseLog>();
        var watcher = new FocusWatcher(enabled: true);
        // The first two values come before any focus and do nothing, and the first true has
        // nothing to resume. Then the loss pauses once, its repeat is ignored, and the last true
        // resumes.
        foreach (var focused in new[] { false, false, true, true, false, false, true })
            watcher.Update(t.World, focused);
        Assert.Equal([true, false], log.Calls);
        Assert.False(t.World.IsPaused);
    }

    [Fact]
    public void A_window_that_never_had_focus_or_has_pausing_off_never_pauses()
    {
        using var t = new TestWorld();
        var log = new SceneObject("Listener").AddComponent<PauseLog>();
        var unfocused = new FocusWatcher(enabled: true);
        for (var i = 0; i < 5; i++) unfocused.Update(t.World, false);
        var off = new FocusWatcher(enabled: false);
        // Focus is gained and then lost, so only the flag keeps this watcher quiet.
        off.Update(t.World, true);
        off.Update(t.World, false);
        Assert.Empty(log.Calls);
        Assert.False(t.World.IsPaused);
    }
}
