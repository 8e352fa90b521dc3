using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Shop captions in the current language: the bonus of an equipment item and the names of items.</summary>
public static class ShopTexts
{
    /// <summary>
    /// The caption under equipment at <paramref name="position"/>: its bonus ("Volume 150%", from the
    /// text table's "shop_volume", "shop_recover" or "shop_water" format when it has one), or for an
    /// item past the three bonus groups its name.
    /// </summary>
    public static string EquipCaption(ShopEquipEnity item, int position)
    {
        int number = position + 1;
        string english = MyGameData.GetEquipFucStr(number);
        if (english.Length == 0) return ItemName(item.id, item.name);
        string id = number <= 3 ? "shop_volume" : number <= 6 ? "shop_recover" : "shop_water";
        int percent = number <= 3 ? 25 * number + 125 : number <= 6 ? 25 * number + 50 : 25 * number - 25;
        var format = Singleton<Localization>.Instance?.GetText(id);
        return format == null ? english : string.Format(CultureInfo.InvariantCulture, format, percent);
    }

    /// <summary>An item's name: the text table's entry "shop_item_ID" when there is one, else the catalogue's name.</summary>
    public static string ItemName(string id, string name)
        => Singleton<Localization>.Instance?.GetText("shop_item_" + id) ?? name;
}
