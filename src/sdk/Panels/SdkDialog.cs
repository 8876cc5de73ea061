using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>Shared plumbing of the compliance dialogs: buttons found by path and wired once.</summary>
public abstract class SdkDialog : Dialog
{
    public const string ScrollViewPath = "ScrollView";
    public const string ContentTextPath = "Viewport/Content/ContentText";

    /// <summary>Wires the button at <paramref name="path"/>; a template without it logs one line (and the panel still opens).</summary>
    protected Button? Wire(string path, Action handler)
    {
        var button = GetCompoentWithPath<Button>(path);
        button?.OnClick.AddListener(handler);
        return button;
    }

    protected ScrollRect? _scroll;
    protected Text? _content;

    /// <summary>Finds the scroll view and its text (the panels that show a document).</summary>
    protected void FindDocument()
    {
        _scroll = GetCompoentWithPath<ScrollRect>(ScrollViewPath);
        _content = GetCompoentWithPath<Text>(ScrollViewPath + "/" + ContentTextPath);
    }

    /// <summary>After 0.1 s, when the text has its layout, the scroll content takes the text's height + 20.</summary>
    protected Routine? FitContentLater() => GI.GRoutine.Delay(0.1f, () =>
    {
        if (IsDestroyed || _content is null || _scroll?.Content is null) return;
        Utility.UiTools.SetHeight(_scroll.Content, _content.PreferredHeight + 20);
    });

    /// <summary>Sets a result and closes with the hide animation.</summary>
    protected void CloseWith(UIResult result)
    {
        Result = result;
        Close(true);
    }
}
