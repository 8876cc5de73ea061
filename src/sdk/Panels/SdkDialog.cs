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

    /// <summary>Sets a result and closes with the hide animation.</summary>
    protected void CloseWith(UIResult result)
    {
        Result = result;
        Close(true);
    }
}
