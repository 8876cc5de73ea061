using Kiln;

namespace Ostrand;

public static partial class Utils
{
    /// <summary>Shown: opaque, interactable, takes input.</summary>
    public static void EnableCG(PanelGroup? group)
    {
        if (group is null) return;
        group.Alpha = 1;
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    /// <summary>Hidden: transparent, not interactable, lets input through.</summary>
    public static void DisableCG(PanelGroup? group)
    {
        if (group is null) return;
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    /// <summary>In array order, shows the group equal to <paramref name="toShow"/> and hides every other; null hides all.</summary>
    public static void HideAllCGs(IReadOnlyList<PanelGroup?> groups, PanelGroup? toShow)
    {
        foreach (var g in groups)
        {
            if (g is not null && toShow is not null && ReferenceEquals(g, toShow)) EnableCG(g);
            else DisableCG(g);
        }
    }
}
