using Kiln;

namespace ZelvoFramework;

/// <summary>The component of the mask template behind a dialog. The fades set the opacity only; they do not animate.</summary>
public sealed class UIMask : Component
{
    /// <summary>Sets the mask's group opacity to 0 at once (the time is not used).</summary>
    public void FadeIn(float _time) => Group().Alpha = 0;

    /// <summary>Makes sure the mask carries a group-opacity component (the time is not used).</summary>
    public void FadeOut(float _time) => _ = Group();

    PanelGroup Group() => GetComponent<PanelGroup>() ?? AddComponent<PanelGroup>();
}
