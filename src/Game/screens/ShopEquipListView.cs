using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>The equipment grid and its catalogue list; each card also names the item's bonus.</summary>
public sealed class ShopEquipListView : ShopItemListView<ShopEquipEnity, ShopEquipEntityViewHolder>
{
    public const string PREF_SHOP_EQUIP_JSON = "PREF_SHOP_EQUIP_JSON";

    /// <summary>Highlight of the selected equipment: yellow.</summary>
    public static readonly Color EquipHighlight = new(1f, 0.92156863f, 0.015686275f, 1f);

    protected override int SelectedNumber => MyGameData.GetEquipIndex();
    protected override Color HighlightColor => EquipHighlight;
    protected override bool IsOwned(ShopEquipEnity item) => item.unlock;
    protected override void MarkOwned(ShopEquipEnity item) => item.unlock = true;
    protected override string Cover(ShopEquipEnity item) => item.cover;

    public override List<ShopEquipEnity> GetDataList() => ShopCatalogue.LoadEquipment(PREF_SHOP_EQUIP_JSON, jsonTextAsset);
    public override void SaveJsonData() => ShopCatalogue.SaveEquipment(PREF_SHOP_EQUIP_JSON, Data);
    protected override int ChooseLocked() => ShopCatalogue.ChooseEquipment(Data, World.Random);
    protected override void NotifySelected(int index) => SendMessageUpwards("ChangeModelEquip", index);

    public override void ClickSelectItemAt(int index)
    {
        Log.Debug("ClickSelectItemAt " + index);
        base.ClickSelectItemAt(index);
    }

    /// <summary>Keeps the icon's shape: the longer side of the picture fills the icon's rectangle.</summary>
    protected override void FitIcon(ShopEquipEntityViewHolder holder)
    {
        var img = holder.avatarImage;
        if (img == null || string.IsNullOrEmpty(img.sprite)) return;
        var info = Resources.Load<ImageInfo>(img.sprite);
        var rt = img.SceneObject.GetComponent<RectTransform>();
        if (info == null || rt == null) return;
        rt.Refresh();
        var size = rt.rect.size;
        float w = info.Width, h = info.Height;
        var fit = h >= w ? new Vector2(w * size.Y / h, size.Y) : new Vector2(size.X, h * size.X / w);
        rt.SetSizeWithCurrentAnchors(0, fit.X);
        rt.SetSizeWithCurrentAnchors(1, fit.Y);
    }

    /// <summary>The caption shows the bonus in the current language; an item past the three bonus groups (the vehicle) has none and shows its name.</summary>
    protected override void BindMore(ShopEquipEntityViewHolder holder)
    {
        if (holder.propertyText != null) holder.propertyText.text = ShopTexts.EquipCaption(Data[holder.index], holder.index);
    }
}
