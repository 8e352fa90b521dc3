using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// On the level's main camera: opens the shop ("View/ShopCanvas") over the level, with the screen
/// stack's canvas switched off and the player and the level put away, and brings them back when the
/// shop closes (the player dresses again as it wakes).
/// </summary>
public sealed class CameraShopSwitcher : Behaviour
{
    public const string ShopCanvasPath = "View/ShopCanvas";

    public SceneObject? playerGo;
    public SceneObject? mainContainerGo;
    public Canvas? mainCanvas;
    [NonSerializedField] public SceneObject? shopCanvasGo;

    public bool IsShopOpen => shopCanvasGo != null;

    public void ShowShopView()
    {
        if (shopCanvasGo != null) return; // a second tap while it opens
        var template = Resources.Load<SceneObject>(ShopCanvasPath)
            ?? throw new ContentException(ShopCanvasPath, "$", "the shop's template is missing");
        shopCanvasGo = SceneObject.Instantiate(template);
        if (mainCanvas != null) mainCanvas.Enabled = false;
        playerGo?.SetActive(false);
        mainContainerGo?.SetActive(false);
    }

    public void HideShopView()
    {
        if (shopCanvasGo != null) Destroy(shopCanvasGo);
        shopCanvasGo = null;
        if (mainCanvas != null) mainCanvas.Enabled = true;
        mainContainerGo?.SetActive(true);
        playerGo?.SetActive(true);
        GetComponent<CameraMove>()?.MeasureAgain(); // the home view frames the octopus in what it wears now
    }
}
