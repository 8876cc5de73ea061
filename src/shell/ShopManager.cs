using Kiln;

namespace Ostrand;

/// <summary>
/// The skin shop's object. For now it only carries the selection event the runners listen to and the
/// close operation of its panel; the items come with the shop itself.
/// </summary>
public class ShopManager : Component
{
    public delegate void OnItemSelected(int itemIndex);
    public static event OnItemSelected? onItemSelected;

    public void CloseShop() => UIManager.instance?.CloseShop();

    /// <summary>Reskins every living runner; the shop calls it when an item is chosen.</summary>
    public static void SelectItem(int itemIndex) => onItemSelected?.Invoke(itemIndex);

    internal static void ResetStaticState() => onItemSelected = null;
}
