namespace Drenchfall.Game;

/// <summary>One equipment item of the shop catalogue. Only <see cref="cover"/> and <see cref="unlock"/> mean anything to the game; the rest is kept as it was read.</summary>
[Serializable]
public sealed class ShopEquipEnity
{
    public string id = "";
    public string name = "";
    /// <summary>Resource path of the item's icon.</summary>
    public string cover = "";
    public string modelRes = "";
    public int property;
    /// <summary>True once the player owns the item.</summary>
    public bool unlock;
}
