using System.Numerics;

namespace Kiln;

/// <summary>
/// Input played from a script, one list of actions per frame, for tests and replays:
/// <c>script.At(0).Press(100, 200); script.At(3).MoveTo(200, 200); script.At(6).Release();</c>
/// Frames are counted from the first poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Dictionary<int, List<Action<InputState>>> frames = [];
    int frame;

    public int Frame => frame;

    public FrameScript At(int frameIndex) => new(this, frameIndex);
    /// <summary>Actions for the next frame to be polled.</summary>
    public FrameScript Next() => new(this, frame);

    internal void Add(int f, Action<InputState> a)
    {
        if (!frames.TryGetValue(f, out var list)) frames[f] = list = [];
        list.Add(a);
    }

    public void Poll(InputState state)
    {
        if (frames.Remove(frame, out var list))
            foreach (var a in list) a(state);
        frame++;
    }

    public readonly struct FrameScript(ScriptedInput owner, int frame)
    {
        public FrameScript MoveTo(float x, float y) { owner.Add(frame, s => s.SetPointer(new Vector2(x, y))); return this; }
        public FrameScript Press(float x, float y, int button = 0) { MoveTo(x, y); owner.Add(frame, s => s.SetButton(button, true)); return this; }
        public FrameScript Release(int button = 0) { owner.Add(frame, s => s.SetButton(button, false)); return this; }
        public FrameScript KeyDown(Key key) { owner.Add(frame, s => s.SetKey(key, true)); return this; }
        public FrameScript KeyUp(Key key) { owner.Add(frame, s => s.SetKey(key, false)); return this; }
        public FrameScript Type(string text) { owner.Add(frame, s => s.Type(text)); return this; }
        public FrameScript Scroll(float delta) { owner.Add(frame, s => s.ScrollDelta = delta); return this; }
    }
}
