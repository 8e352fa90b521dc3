using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The shop laid out at every window shape: its controls inside the window and apart, the preview clear of the panel.</summary>
public class ShopLayoutTests
{
    [Theory]
    [MemberData(nameof(ScreenLayoutTests.Shapes), MemberType = typeof(ScreenLayoutTests))]
    public void ShopScreen(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.LoadScene("Boot");
        g.WaitForHome();
        var switcher = Camera.main!.GetComponent<CameraShopSwitcher>()!;
        switcher.ShowShopView();
        g.Host.Step(2);
        var shop = switcher.shopCanvasGo!;
        var view = shop.GetComponent<ShopView2>()!;
        view.adsBtn!.SceneObject.SetActive(true); // shown whenever a video is ready
        g.Host.Step();
        var P = "Canvas/Panel/";
        ScreenLayoutTests.Separate(width, height,
            ScreenLayoutTests.Part(shop, "Canvas/TopBar/CloseBtn"), ScreenLayoutTests.Part(shop, "Canvas/TopBar/Title"),
            ScreenLayoutTests.Part(shop, "Canvas/TopBar/DiamondPill"), ScreenLayoutTests.Part(shop, P + "TapSkinBtn"),
            ScreenLayoutTests.Part(shop, P + "TapEquipBtn"), ScreenLayoutTests.Part(shop, P + "SkinListView"),
            ScreenLayoutTests.Part(shop, P + "RandomBuyBtn"), ScreenLayoutTests.Part(shop, P + "AdsBtn"));
        Assert.True(view.shopSkinListView!.Columns >= 3, $"{view.shopSkinListView.Columns} cards a row at {width}x{height}");
        Assert.True(view.shopSkinListView.VisibleCount >= 6, $"only {view.shopSkinListView.VisibleCount} cards bound at {width}x{height}");

        // The octopus stands in the window and off the panel (above it upright, beside it on a wide window).
        var cam = shop.Transform.Find("Stage/StageCamera")!.SceneObject.GetComponent<Camera>()!;
        var panel = ScreenLayoutTests.Part(shop, "Canvas/Panel").Rect;
        var top = shop.Transform.Find("Canvas/TopBar")!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        var model = view.octopusModel!;
        foreach (var offset in new[] { new Vector3(0, 0.2f, 0), new Vector3(0, 2.0f, 0) }) // feet and head
        {
            var p = cam.WorldToScreenPoint(model.Position + offset);
            Assert.True(p.Z > 0 && p.X > 0 && p.X < width && p.Y > 0 && p.Y < top.y + top.height, $"the model's point {offset} is out of the window at {p}");
            Assert.False(panel.Contains(new Vector2(p.X, p.Y)), $"the model's point {offset} at {p} is behind the panel at {width}x{height}");
        }
    }
}
