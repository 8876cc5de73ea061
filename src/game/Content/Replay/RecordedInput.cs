/*
 * Replays recorded frames to a world that uses one object as both clock and input.
 * NextFrameSeconds reads the length of the current frame and Poll then applies its input and moves
 * on, so the length must be asked for first.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>Plays a recording's frames back as a world's clock and input, one frame per step.</summary>
public sealed class RecordedInput(RunRecording recording, World? world = null) : IClock, IInputSource
{
    /// <summary>
    /// Index of the frame to play next; only Poll advances it.
    /// </summary>
    int next;
    double real;
    readonly HashSet<Key> held = [];

    public World? World { get; set; } = world;
    /// <summary>Frames handed out so far.</summary>
    public int Played => next;
    public bool Finished => next >= recording.Frames.Count;

    public double RealSeconds => real;

    public double NextFrameSeconds()
    {
        // Reading does not advance, so a step that never polls gets the same length again. Past
        // the end it returns a sixtieth of a second.
        var dt = next < recording.Frames.Count ? recording.Frames[next].Dt : 1.0 / 60;
        real += dt;
        return dt;
    }

    public void Poll(InputState state)
    {
        if (Finished) return;
        var f = recording.Frames[next++];
        if (World is { } w && f.Width > 0 && f.Height > 0)
        {
            // The screen size is set before the pointer, whose position belongs to that size.
            w.Device.ScreenWidth = f.Width;
            w.Device.ScreenHeight = f.Height;
        }
        state.SetPointer(new Vector2(f.X, f.Y));
        for (var b = 0; b < 3; b++) state.SetButton(b, (f.Buttons & (1 << b)) != 0);
        var now = f.Keys ?? [];
        // Only changes are sent: keys missing from this frame are released first, then new ones
        // pressed. The loop runs over a copy because its body removes from the set.
        foreach (var k in held.ToArray())
            if (Array.IndexOf(now, (int)k) < 0) { state.SetKey(k, false); held.Remove(k); }
        foreach (var code in now)
        {
            // Key codes come from a file, so numbers that are no real key are skipped.
            if (!Enum.IsDefined((Key)code) || (Key)code == Key.None) continue;
            var k = (Key)code;
            if (held.Add(k)) state.SetKey(k, true);
        }
        state.ScrollDelta = f.Scroll;
        if (f.Press is { } control) SquadBot.PressControl(control);
    }
}
