namespace Drenchfall.Game;

/// <summary>The equipment catalogue as it is stored: <c>{"data":[...]}</c>.</summary>
[Serializable]
public sealed class ShopEquipJsonList
{
    public ShopEquipEnity[] data = Array.Empty<ShopEquipEnity>();
}
