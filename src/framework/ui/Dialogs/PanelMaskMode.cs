namespace ZelvoFramework;

/// <summary>How the backdrop behind a dialog behaves.</summary>
public enum PanelMaskMode
{
    /// <summary>No mask: input reaches what lies behind the dialog.</summary>
    None = 0,
    /// <summary>A mask blocks input to everything behind the dialog.</summary>
    Block = 1,
    /// <summary>As <see cref="Block"/>, and a click on the mask closes the dialog when it allows it.</summary>
    ClickDisappear = 2,
}
