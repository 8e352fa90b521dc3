namespace Drenchfall.Game;

/// <summary>One skin of the shop catalogue. Only <see cref="cover"/> and <see cref="unlock"/> mean anything to the game; the rest is kept as it was read.</summary>
[Serializable]
public sealed class ShopSkinEnity
{
    public string id = "";
    public string name = "";
    /// <summary>Resource path of the item's icon.</summary>
    public string cover = "";
    public int waterRes;
    public int index;
    /// <summary>True once the player owns the skin.</summary>
    public bool unlock;
}
