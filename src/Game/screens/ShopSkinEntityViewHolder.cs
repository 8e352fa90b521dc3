namespace Drenchfall.Game;

/// <summary>A card of the skin grid.</summary>
public sealed class ShopSkinEntityViewHolder : ShopItemViewHolder
{
}
