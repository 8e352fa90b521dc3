using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>A card of the equipment grid: also the bonus caption ("ItemBtn/PropertyText") on its strip ("ItemBtn/PropertyImg").</summary>
public sealed class ShopEquipEntityViewHolder : ShopItemViewHolder
{
    public Image? propertyBgImg;
    public Text? propertyText;

    protected override void CollectMore()
    {
        propertyBgImg = Find<Image>("ItemBtn/PropertyImg");
        propertyText = Find<Text>("ItemBtn/PropertyText");
    }
}
