/*
 * Drives an InputField with simulated clicks, keys and typed text, and checks its text, caret,
 * focus and events. Scene builds the field and runs one frame; Type and Key queue input in s.Next
 * and step so that the field handles it. The field needs focus before it accepts typing, from a
 * click or from Focus(). The caller owns the returned scene and disposes it through the _s alias.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

public class InputFieldTests
{
    // A 400 x 80 field centred in 800 x 600: window x 200..600, y 260..340.
    static (UiScene, InputField) Scene()
    {
        var s = new UiScene(800, 600);
        var field = UI.CreateInputField("Name", s.Root, "Name", new Vector2(400, 80));
        s.Step();
        return (s, field);
    }

    static void Type(UiScene s, string text) { s.Next.Type(text); s.Step(); }
    /// <summary>
    /// Down and up go in separate frames, so that the same key can be pressed again. In an
    /// expression inside this class a bare Key means this method, hence the spelled-out Kiln.Key.
    /// </summary>
    static void Key(UiScene s, Kiln.Key key) { s.Next.KeyDown(key); s.Step(); s.Next.KeyUp(key); s.Step(); }

    [Fact]
    public void TypingGoesInOnlyAfterAPressOnTheField()
    {
        var (s, field) = Scene();
        using var _s = s;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        Type(s, "ab");
        Assert.Equal("", field.Text);

        s.Click(400, 300);
        Assert.True(field.IsFocused);
        Type(s, "张三");
        Type(s, " 1");
        Assert.Equal("张三 1", field.Text);
        // One event per character, even when two characters arrive in the same frame.
        Assert.Equal(["张", "张三", "张三 ", "张三 1"], changes);
        Assert.Equal("张三 1", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BackspaceDeleteAndTheCaretKeys()
    {
        var (s, field) = Scene();
        using var _s = s;
        field.Focus();
        Type(s, "abcd");
        Key(s, Kiln.Key.Backspace);
        Assert.Equal("abc", field.Text);
        // Two steps left put the caret after "a", so Backspace leaves "bc" with the caret at 0,
        // where another Backspace has nothing to remove.
        Key(s, Kiln.Key.Left);
        Key(s, Kiln.Key.Left);
        Key(s, Kiln.Key.Backspace);
        Assert.Equal("bc", field.Text);
        Assert.Equal(0, field.CaretPosition);
        Key(s, Kiln.Key.Backspace);
        Assert.Equal("bc", field.Text);
        Key(s, Kiln.Key.Delete);
        Assert.Equal("c", field.Text);
        Key(s, Kiln.Key.End);
        // Backspace characters inside typed text act in order: the first removes "c", the second
        // finds nothing, then "xy" goes in.
        Type(s, "\b\bxy");
        Assert.Equal("xy", field.Text);
    }

    [Fact]
    public void AHeldBackspaceRepeats()
    {
        var (s, field) = Scene();
        using var _s = s;
        field.Focus();
        field.Text = "0123456789";
        field.CaretPosition = 10;
        s.Next.KeyDown(Kiln.Key.Backspace);
        // The key stays down, so one press has to delete at least 7 of the 10 characters within 60
        // frames.
        s.Step(60);
        Assert.InRange(field.Text.Length, 0, 3);
    }

    /// <summary>
    /// A limit of 0 means no limit. A minus sign survives at the front but not later on, and a
    /// second decimal point is dropped.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "a1-.张", "a1-.张")]
    [InlineData(InputContentType.Digits, 0, "a1-2.3张", "123")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12-3", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "-1.2.5", "-1.25")]
    [InlineData(InputContentType.Alphanumeric, 0, "aB-3 张", "aB3")]
    [InlineData(InputContentType.Standard, 5, "123456789", "12345")]
    [InlineData(InputContentType.Digits, 18, "11010119900307123X", "11010119900307123")]
    public void ContentTypeAndLimitFilterTypedAndSetText(InputContentType type, int limit, string input, string expected)
    {
        var (s, field) = Scene();
        using var _s = s;
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.Focus();
        Type(s, input);
        Assert.Equal(expected, field.Text);

        field.Text = input;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void EnterOrAPressElsewhereEndsTheEdit()
    {
        var (s, field) = Scene();
        using var _s = s;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        s.Click(400, 300);
        Type(s, "abc");
        Key(s, Kiln.Key.Enter);
        Assert.False(field.IsFocused);
        Type(s, "zzz");
        Assert.Equal("abc", field.Text);

        s.Click(400, 300);
        Type(s, "d");
        s.Click(50, 50);
        Assert.False(field.IsFocused);
        // One event per edit, carrying the full text. The second edit continues from "abc", since
        // ending an edit keeps what was typed.
        Assert.Equal(["abc", "abcd"], ended);
    }

    [Fact]
    public void ANonInteractableFieldDoesNotTakeTheKeyboard()
    {
        var (s, field) = Scene();
        using var _s = s;
        field.Interactable = false;
        s.Click(400, 300);
        Type(s, "x");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}
