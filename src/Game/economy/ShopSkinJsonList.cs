namespace Drenchfall.Game;

/// <summary>The skin catalogue as it is stored: <c>{"data":[...]}</c>.</summary>
[Serializable]
public sealed class ShopSkinJsonList
{
    public ShopSkinEnity[] data = Array.Empty<ShopSkinEnity>();
}
