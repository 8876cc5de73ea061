/*
 * Holds an edited string with a caret and mirrors both into a label. Focus comes from the world's
 * UiEventSystem: Focus and Blur only ask it, and IsFocused changes in the OnFocus and OnBlur
 * callbacks. While focused, Update turns the frame's input into Insert, Backspace, DeleteForward
 * and Move, and LateUpdate then pushes the result out through RefreshLabel. Text assigned in code
 * goes through Replace instead, which shares the Accepts filter with typing. Caret positions are
 * UTF-16 indexes, while the character limit and the label's caret count whole runes.
 */
using System.Text;

namespace Kiln;

/// <summary>
/// A one-line text entry. A press on it gives it the keyboard; it then takes the characters typed each
/// frame (<see cref="InputState.TypedText"/>), Backspace and Delete (held keys repeat), the arrow keys,
/// Home and End; Enter, Escape or a press elsewhere ends the edit and raises <see cref="OnEndEdit"/>.
/// Text set in code is filtered and cut to the limit like typed text.
/// </summary>
public class InputField : Selectable, IPointerDownHandler, IFocusHandler
{
    /// <summary>
    /// Seconds. At 60 frames a second repeatClock passes 0.04 on each third frame, so a held key
    /// repeats about 20 times a second once the delay is over.
    /// </summary>
    const float RepeatDelay = 0.45f, RepeatEvery = 0.04f, BlinkPeriod = 1.06f;

    string text = "";
    int caret;
    float heldFor, repeatClock, blinkClock;
    /// <summary>
    /// Shared by the repeating keys, so pressing a second one stops the first from repeating.
    /// </summary>
    Key heldKey;
    UIEvent<string>? onValueChanged, onEndEdit;

    public UIEvent<string> OnValueChanged => UIEvent<string>.Own(ref onValueChanged, this);
    public UIEvent<string> OnEndEdit => UIEvent<string>.Own(ref onEndEdit, this);

    /// <summary>The label showing the text.</summary>
    public Kiln.Text? TextComponent { get; set; }
    /// <summary>The label shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Largest number of characters; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.25f);
    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public string Text
    {
        get => text;
        set => Replace(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => Replace(value ?? "", false);

    /// <summary>Gives this field the keyboard.</summary>
    public void Focus() => UiEventSystem.Of(World).SetFocus(this);

    /// <summary>Ends the edit (raises <see cref="OnEndEdit"/>).</summary>
    public void Blur()
    {
        // The check keeps an unfocused field from clearing a focus that another element holds.
        if (IsFocused) UiEventSystem.Of(World).SetFocus(null);
    }

    public void OnPointerDown(PointerEventData e) { }

    void IFocusHandler.OnFocus()
    {
        // Hands the focus back before IsFocused is set, so OnBlur returns early and no OnEndEdit
        // is raised for an edit that never began.
        if (!IsInteractable()) { UiEventSystem.Of(World).SetFocus(null); return; }
        IsFocused = true;
        caret = text.Length;
        blinkClock = 0;
    }

    void IFocusHandler.OnBlur()
    {
        if (!IsFocused) return;
        // Cleared first, so the refresh hides the caret and listeners already see the field as
        // unfocused.
        IsFocused = false;
        RefreshLabel();
        OnEndEdit.Invoke(text);
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = World.Input;
        var dt = World.Time.UnscaledDeltaTime;
        blinkClock += dt;
        // A read-only field skips the edits but still moves its caret and ends on Enter or Escape.
        if (!ReadOnly)
        {
            // Typing "ab", a line break and "cd" in one frame inserts "ab", ends the edit and
            // drops the rest.
            foreach (var rune in input.TypedText.EnumerateRunes())
            {
                if (rune.Value == '\b') Backspace();
                else if (rune.Value is '\n' or '\r') { Blur(); return; }
                else Insert(rune);
            }
            if (Repeats(input, Key.Backspace, dt)) Backspace();
            if (Repeats(input, Key.Delete, dt)) DeleteForward();
        }
        if (Repeats(input, Key.Left, dt)) Move(-1);
        if (Repeats(input, Key.Right, dt)) Move(1);
        if (input.GetKeyDown(Key.Home)) caret = 0;
        if (input.GetKeyDown(Key.End)) caret = text.Length;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) Blur();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        RefreshLabel();
    }

    protected internal override void OnDisable()
    {
        // Ends a running edit, so a disabled field does not keep the keyboard.
        Blur();
        base.OnDisable();
    }

    bool Repeats(InputState input, Key key, float dt)
    {
        // True on the press itself, then false until the delay has passed, then true once per
        // repeat interval.
        if (input.GetKeyDown(key)) { heldKey = key; heldFor = 0; repeatClock = 0; return true; }
        if (heldKey != key || !input.GetKey(key)) return false;
        heldFor += dt;
        if (heldFor < RepeatDelay) return false;
        repeatClock += dt;
        if (repeatClock < RepeatEvery) return false;
        repeatClock = 0;
        return true;
    }

    void Move(int by)
    {
        // Steps over both halves of a surrogate pair: after a letter and an emoji the caret is 3,
        // and one step left makes it 1.
        if (by < 0 && caret > 0) caret -= char.IsLowSurrogate(text[caret - 1]) && caret > 1 ? 2 : 1;
        else if (by > 0 && caret < text.Length) caret += char.IsHighSurrogate(text[caret]) && caret + 1 < text.Length ? 2 : 1;
        blinkClock = 0;
    }

    void Insert(Rune r)
    {
        if (Rune.IsControl(r) || !Accepts(r, caret)) return;
        // Counted in runes, so an emoji uses one place of the limit although it takes two chars.
        if (CharacterLimit > 0 && RuneCount(text) >= CharacterLimit) return;
        var s = r.ToString();
        text = text.Insert(caret, s);
        caret += s.Length;
        blinkClock = 0;
        OnValueChanged.Invoke(text);
    }

    void Backspace()
    {
        if (caret == 0) return;
        var n = caret > 1 && char.IsLowSurrogate(text[caret - 1]) ? 2 : 1;
        text = text.Remove(caret - n, n);
        caret -= n;
        blinkClock = 0;
        OnValueChanged.Invoke(text);
    }

    void DeleteForward()
    {
        if (caret >= text.Length) return;
        // The caret stays put because the following text moves up to it.
        var n = char.IsHighSurrogate(text[caret]) && caret + 1 < text.Length ? 2 : 1;
        text = text.Remove(caret, n);
        OnValueChanged.Invoke(text);
    }

    void Replace(string value, bool notify)
    {
        var sb = new StringBuilder();
        var count = 0;
        foreach (var r in value.EnumerateRunes())
        {
            // Rejected runes do not use up the limit: with Digits and a limit of 3, "1a2b34"
            // becomes "123". Position is measured in the kept text, so with IntegerNumber "ab-5"
            // becomes "-5".
            if (Rune.IsControl(r) || !Accepts(r, sb.Length, sb)) continue;
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            sb.Append(r.ToString());
            count++;
        }
        var filtered = sb.ToString();
        // Compared after filtering, so an assignment that leaves the text as it was raises no
        // event.
        var changed = filtered != text;
        text = filtered;
        caret = Math.Clamp(caret, 0, text.Length);
        if (!IsFocused) caret = text.Length;
        RefreshLabel();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    bool Accepts(Rune r, int at, StringBuilder? building = null)
    {
        // Replace passes the text kept so far; typing is checked against the current text.
        var current = building?.ToString() ?? text;
        var c = r.Value;
        return ContentType switch
        {
            InputContentType.Digits => c is >= '0' and <= '9',
            InputContentType.IntegerNumber => c is >= '0' and <= '9' || (c == '-' && at == 0 && !current.StartsWith('-')),
            InputContentType.DecimalNumber => c is >= '0' and <= '9' || (c == '-' && at == 0 && !current.StartsWith('-')) || (c == '.' && !current.Contains('.')),
            InputContentType.Alphanumeric => c is (>= '0' and <= '9') or (>= 'a' and <= 'z') or (>= 'A' and <= 'Z'),
            _ => true,
        };
    }

    static int RuneCount(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    void RefreshLabel()
    {
        if (TextComponent is { } label && !label.IsDestroyed)
        {
            // Typed markup must appear as plain characters, and the caret index must match what is
            // shown.
            label.SupportRichText = false;
            label.Value = text;
            var blinkOn = blinkClock % BlinkPeriod < BlinkPeriod * 0.5f;
            // Converts the UTF-16 caret to a rune index; -1 hides it in the dark half of the blink
            // or without focus.
            label.CaretIndex = IsFocused && blinkOn ? RuneCount(text[..Math.Min(caret, text.Length)]) : -1;
            label.CaretColor = CaretColor;
        }
        if (Placeholder is { } ph && !ph.IsDestroyed && ph.SceneObject.ActiveSelf != (text.Length == 0))
            ph.SceneObject.SetActive(text.Length == 0);
    }
}
