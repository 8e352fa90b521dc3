/*
 * Fills in the skin-specific steps of the shared grid, whose base class loads the list, draws the
 * cards and runs the random unlock.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>The skin grid and its catalogue list.</summary>
public sealed class ShopSkinListView : ShopItemListView<ShopSkinEnity, ShopSkinEntityViewHolder>
{
    public const string PREF_SHOP_SKIN_JSON = "PREF_SHOP_SKIN_JSON";

    /// <summary>Highlight of the selected skin ("E600E9").</summary>
    public static readonly Color SkinHighlight = ColorTools.HexToColor("E600E9");

    /// <summary>
    /// Counted from 1: a stored 3 opens the grid with position 2 selected.
    /// </summary>
    protected override int SelectedNumber => MyGameData.GetSkinIndex();
    protected override Color HighlightColor => SkinHighlight;
    protected override bool IsOwned(ShopSkinEnity item) => item.unlock;
    /// <summary>
    /// Changes only the item in memory; UnlockRandomIndex calls SaveJsonData right after.
    /// </summary>
    protected override void MarkOwned(ShopSkinEnity item) => item.unlock = true;
    protected override string Cover(ShopSkinEnity item) => item.cover;

    public override List<ShopSkinEnity> GetDataList() => ShopCatalogue.LoadSkins(PREF_SHOP_SKIN_JSON, jsonTextAsset);
    public override void SaveJsonData() => ShopCatalogue.SaveSkins(PREF_SHOP_SKIN_JSON, Data);
    protected override int ChooseLocked() => ShopCatalogue.ChooseSkin(Data, World.Random);
    /// <summary>
    /// Reaches ShopView2.ChangeModelMaterial by name, so rename both together; it stores index + 1.
    /// </summary>
    protected override void NotifySelected(int index) => SendMessageUpwards("ChangeModelMaterial", index);
}
