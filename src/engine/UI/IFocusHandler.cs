namespace Kiln;

/// <summary>An element that takes the keyboard when pressed (an input field) and lets go when the press lands elsewhere.</summary>
public interface IFocusHandler
{
    void OnFocus();
    void OnBlur();
}
