/*
 * Drives the shop through a headless host by tapping real buttons and cards, then checks the
 * diamonds, the stored lists, the preview model and the home screen behind it. Most tests go
 * through Open, which prepares preferences, loads the level and taps the home screen's shop
 * button. Positions in the lists count from 0, while the worn skin's index, the materials and the
 * icons count from 1, so many assertions add one. The host belongs to each test, but the UI
 * singletons are static and are cleared on disposal.
 */
using System.Numerics;
using System.Text.Json;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The shop in the real level scene: opened from the home screen, driven by taps on its own buttons and cards.</summary>
public sealed class ShopTests : IDisposable
{
    private const string SkinKey = "PREF_SHOP_SKIN_JSON";
    private const string EquipKey = "PREF_SHOP_EQUIP_JSON";
    private readonly HeadlessHost host;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public ShopTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        // The fixed seed makes the random purchase repeatable from run to run. Videos are ready
        // from the start and last half a second, so a test can watch one to its end.
        host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 5,
            Configure = w => GameSetup.Configure(w, new GameOptions { AdsReady = true, AdSeconds = 0.5f }),
        });
    }

    public void Dispose()
    {
        host.Dispose();
        // These singletons are static and outlive the host. Left in place, they would hand the
        // next test managers tied to a disposed world.
        Singleton<UIManager>.Clear();
        Singleton<ContextManager>.Clear();
        Singleton<Localization>.Clear();
    }

    /// <summary>
    /// Looked up anew on each use, since the camera belongs to the scene and a reference kept
    /// across a load would be stale.
    /// </summary>
    private CameraShopSwitcher Switcher => Camera.main!.GetComponent<CameraShopSwitcher>()!;

    private HomeView Home => Singleton<UIManager>.Instance!.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()!;

    /// <summary>
    /// The preparation runs before the level is loaded, so the home screen and the shop read the
    /// prepared diamonds and lists as they start. If MyGame is already active it is not reloaded.
    /// </summary>
    private ShopView2 Open(Action? beforeLevel = null)
    {
        beforeLevel?.Invoke();
        if (host.World.Scenes.ActiveScene.Name != "MyGame")
        {
            host.LoadScene("MyGame");
            host.StepSeconds(0.7f); // the home screen's enter animation
        }
        host.Tap(FixtureGame.Centre(Home.SceneObject.Transform.Find("ShopBtn")!.SceneObject.GetComponent<Button>()!));
        host.Step(2);
        Assert.True(Switcher.IsShopOpen, "the home screen's shop button opens the shop");
        return Switcher.shopCanvasGo!.GetComponent<ShopView2>()!;
    }

    /// <summary>
    /// The tap goes to the button's place on the screen and not straight to its handler, so an
    /// overlay can catch it and a disabled button can ignore it. Only visibility is checked
    /// beforehand.
    /// </summary>
    private void TapButton(Button b)
    {
        Assert.True(b.SceneObject.ActiveInHierarchy, b.Name + " is shown");
        host.Tap(FixtureGame.Centre(b));
        host.Step();
    }

    /// <summary>
    /// The list has holders only for cards in view, so a position scrolled out of sight gives null
    /// here. Call ScrollTo and step the host first for such a card.
    /// </summary>
    private static ShopItemViewHolder Card<TItem, THolder>(ShopItemListView<TItem, THolder> list, int i)
        where TItem : class where THolder : ShopItemViewHolder, new() => list.GetItemViewsHolderIfVisible(i)!;

    private static bool Highlighted(ShopItemViewHolder card) => card.selectImg!.SceneObject.ActiveSelf;

    /// <summary>
    /// Reads the shared material, which lets tests compare it by reference with the loaded
    /// resource.
    /// </summary>
    private static Material? BodySkin(Transform octopus) => octopus.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial;

    /// <summary>
    /// Reads the name of the model the preview is wearing; nothing comes from the preferences.
    /// </summary>
    private static string StoredEquipName(ShopView2 shop) => shop.equipGo!.Name;

    [Fact]
    public void A_fresh_install_shows_the_default_lists_skin_one_worn_and_stores_no_catalogue()
    {
        var shop = Open();
        var skins = shop.shopSkinListView!;
        Assert.Equal(12, skins.Data.Count);
        Assert.True(skins.Data[0].unlock);
        Assert.All(skins.Data.Skip(1), s => Assert.False(s.unlock));
        Assert.True(shop.skinListView!.ActiveSelf);
        Assert.False(shop.equipListView!.ActiveSelf);
        Assert.Equal(0, shop.tabSelectedIndex);
        var first = Card(skins, 0);
        Assert.True(Highlighted(first));
        Assert.Equal(ShopSkinListView.SkinHighlight, first.selectImg!.color);
        Assert.Equal(new Color(230 / 255f, 0, 233 / 255f, 1), first.selectImg.color);
        Assert.False(first.emptyImg!.ActiveSelf);
        Assert.True(Card(skins, 1).emptyImg!.ActiveSelf); // the padlock over a locked card
        Assert.Equal("Shop/Icons/Skin_1", first.avatarImage!.sprite);
        // List position 0 pairs with material 1 and icon 1, the offset that holds for the other
        // skins too.
        Assert.Same(Resources.Load<Material>("SkinMat/Octupos_1"), BodySkin(shop.octopusModel!));
        Assert.Equal(Resources.Load<SceneObject>("Shop/EquipModels/1")!.Name, StoredEquipName(shop));
        Assert.Same(shop.octopusEquipParent, shop.equipGo!.Transform.Parent);
        // Opening the shop reads the default list but must not write it; a catalogue is stored
        // only once something is unlocked.
        Assert.False(host.World.GetService<IPreferenceStore>()!.HasKey(SkinKey));

        // The gear tab loads its list when first shown: item 1 highlighted in yellow, bonus captions, the vehicle by name.
        Assert.Empty(shop.shopEquipListView!.Data);
        // The gear list was still empty just above, so its ten items can only have come from this
        // tap.
        TapButton(shop.tapEquipBtn!);
        var gear = shop.shopEquipListView;
        Assert.Equal(10, gear.Data.Count);
        Assert.Equal(1, shop.tabSelectedIndex);
        Assert.False(shop.skinListView.ActiveSelf);
        var g0 = (ShopEquipEntityViewHolder)Card(gear, 0);
        Assert.True(Highlighted(g0));
        Assert.Equal(ShopEquipListView.EquipHighlight, g0.selectImg!.color);
        Assert.Equal("Volume 150%", g0.propertyText!.text);
        Assert.Equal("Recover 175%", ((ShopEquipEntityViewHolder)Card(gear, 4)).propertyText!.text);
        // The last card may lie below the visible rows. Scrolling and one frame bind a holder to
        // it before Card asks for it.
        gear.ScrollTo(9);
        host.Step();
        Assert.Equal("Beam Rider", ((ShopEquipEntityViewHolder)Card(gear, 9)).propertyText!.text);
        Assert.Equal(ShopView2.TabShown, ((Image)shop.tapEquipBtn!.targetGraphic!).color);
        Assert.Equal(ShopView2.TabHidden, ((Image)shop.tapSkinBtn!.targetGraphic!).color);

        // The tab already shown: nothing changes.
        TapButton(shop.tapEquipBtn);
        Assert.Equal(1, shop.tabSelectedIndex);
        Assert.False(host.World.GetService<IPreferenceStore>()!.HasKey(SkinKey) || host.World.GetService<IPreferenceStore>()!.HasKey(EquipKey));
    }

    /// <summary>
    /// The cases are one diamond short, the exact price, and enough to have 250 left, which keeps
    /// the button enabled for another purchase.
    /// </summary>
    [Theory]
    [InlineData(199, false, 199)]
    [InlineData(200, true, 0)]
    [InlineData(450, true, 250)]
    public void The_random_purchase_needs_200_diamonds_and_wears_what_it_unlocks(int diamonds, bool enabled, int after)
    {
        var shop = Open(() => Constants.AddDiamondCount(diamonds));
        Assert.Equal(enabled, shop.randomBuyBtn!.interactable);
        Assert.Equal(diamonds.ToString(), shop.coinText!.text);
        // The button is tapped even when disabled; with 199 diamonds the tap must leave both the
        // balance and the preferences alone.
        TapButton(shop.randomBuyBtn);
        Assert.Equal(after, Constants.GetDiamondCount());
        Assert.Equal(after.ToString(), shop.coinText.text);
        Assert.Equal(after >= 200, shop.randomBuyBtn.interactable);
        var prefs = host.World.GetService<IPreferenceStore>()!;
        Assert.False(prefs.HasKey(EquipKey));
        if (!enabled)
        {
            Assert.False(prefs.HasKey(SkinKey));
            return;
        }
        // The whole list is stored with exactly the won skin owned besides skin 1; it is worn and shown at once.
        var stored = JsonSerializer.Deserialize<ShopSkinJsonList>(prefs.GetString(SkinKey, ""), new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(12, stored.data.Length);
        var owned = Enumerable.Range(0, 12).Where(i => stored.data[i].unlock).ToArray();
        Assert.Equal(2, owned.Length);
        // The positions are in ascending order and position 0 is owned by default, so the second
        // entry is the one won. Winning position 4 would store index 5 and show Octupos_5.
        int won = owned[1];
        Assert.Equal(won + 1, MyGameData.GetSkinIndex());
        Assert.Equal(won, shop.shopSkinListView!.selectedIndex);
        Assert.Same(Resources.Load<Material>($"SkinMat/Octupos_{won + 1}"), BodySkin(shop.octopusModel!));
        Assert.True(shop.revealView!.ActiveSelf);
        Assert.Equal($"Shop/Icons/Skin_{won + 1}", shop.revealIcon!.sprite);
        // The reveal hides itself after revealSeconds; the extra tenth of a second carries the
        // clock past that point.
        host.StepSeconds(shop.revealSeconds + 0.1f);
        Assert.False(shop.revealView.ActiveSelf);
        var card = Card(shop.shopSkinListView, won);
        Assert.False(card.emptyImg!.ActiveSelf);
        Assert.True(Highlighted(card));
        Assert.False(Highlighted(Card(shop.shopSkinListView, 0)));
    }

    [Fact]
    public void With_every_skin_owned_a_purchase_unlocks_nothing_and_costs_nothing()
    {
        var all = new ShopSkinJsonList { data = Enumerable.Range(1, 12).Select(i => new ShopSkinEnity { id = "s" + i, cover = "Shop/Icons/Skin_" + i, unlock = true }).ToArray() };
        var shop = Open(() =>
        {
            Prefs.SetString(SkinKey, JsonSerializer.Serialize(all, new JsonSerializerOptions { IncludeFields = true }));
            Constants.AddDiamondCount(500);
        });
        // Taken after the shop has opened, so the later comparison covers the purchase alone.
        string before = Prefs.GetString(SkinKey);
        // Asks the list directly first: -1 means nothing is locked. The tap that follows must
        // respect it, although 500 diamonds would pay the price.
        Assert.Equal(-1, shop.shopSkinListView!.UnlockRandomIndex());
        TapButton(shop.randomBuyBtn!);
        Assert.Equal(500, Constants.GetDiamondCount());
        Assert.Equal(before, Prefs.GetString(SkinKey));
        Assert.False(shop.revealView!.ActiveSelf);
    }

    [Fact]
    public void Tapping_an_owned_card_dresses_the_preview_and_the_selected_card_changes_nothing()
    {
        // Saves a list in which position 4 is owned as well, before the level loads, so the shop
        // opens with a second skin to choose.
        var shop = Open(() =>
        {
            var skins = ShopCatalogue.LoadSkins(SkinKey, Resources.Load<TextAsset>("Shop/ShopSkinList"));
            skins[4].unlock = true;
            ShopCatalogue.SaveSkins(SkinKey, skins);
        });
        var list = shop.shopSkinListView!;
        var locked = Card(list, 2);
        TapButton(locked.mainBtn!); // the padlock overlay takes the tap
        Assert.Equal(1, MyGameData.GetSkinIndex());
        TapButton(Card(list, 4).mainBtn!);
        Assert.Equal(5, MyGameData.GetSkinIndex());
        Assert.Same(Resources.Load<Material>("SkinMat/Octupos_5"), BodySkin(shop.octopusModel!));
        Assert.True(Highlighted(Card(list, 4)));
        Assert.False(Highlighted(Card(list, 0)));
        // Index 9 is a marker that differs from the selected card's own 5. If the tap stored
        // anything, the marker would be overwritten.
        MyGameData.SetSkinIndex(9); // a tap on the selected card stores nothing
        TapButton(Card(list, 4).mainBtn!);
        Assert.Equal(9, MyGameData.GetSkinIndex());
    }

    [Fact]
    public void A_finished_video_pays_100_and_brings_the_shop_back_to_the_skin_tab()
    {
        var shop = Open();
        // Starts from the gear tab, since from the skin tab the return to tab 0 could not be seen.
        TapButton(shop.tapEquipBtn!);
        TapButton(shop.adsBtn!);
        // The video lasts half a second, so five seconds leave ample room for the reward to
        // arrive.
        Assert.True(host.RunUntil(() => Constants.GetDiamondCount() == 100, 5f), "the video paid");
        Assert.Equal("100", shop.coinText!.text);
        Assert.Equal(0, shop.tabSelectedIndex);
        Assert.True(shop.skinListView!.ActiveSelf);
        Assert.False(shop.equipListView!.ActiveSelf);
        Assert.True(shop.adsBtn!.SceneObject.ActiveSelf); // another video is ready
        // The reward of 100 is still below the price of 200, so the purchase button stays
        // disabled.
        Assert.False(shop.randomBuyBtn!.interactable);
    }

    [Fact]
    public void Closing_redresses_the_player_recolours_the_water_and_refreshes_the_home_balances()
    {
        var shop = Open(() =>
        {
            var skins = ShopCatalogue.LoadSkins(SkinKey, Resources.Load<TextAsset>("Shop/ShopSkinList"));
            skins[2].unlock = true;
            ShopCatalogue.SaveSkins(SkinKey, skins);
        });
        var player = Switcher.playerGo!;
        // While the shop is open the player, the level's container and the main canvas are all
        // switched off; closing has to bring back all three.
        Assert.False(player.ActiveSelf);
        Assert.False(Switcher.mainContainerGo!.ActiveSelf);
        Assert.False(Switcher.mainCanvas!.Enabled);
        TapButton(Card(shop.shopSkinListView!, 2).mainBtn!);
        TapButton(shop.tapEquipBtn!);
        TapButton(Card(shop.shopEquipListView!, 0).mainBtn!); // selected already
        // The balance is changed without telling any view, so the home screen can show it only if
        // closing the shop makes it read the count again.
        Constants.AddDiamondCount(1500); // earned meanwhile (a video)
        TapButton(shop.closeBtn!);
        host.Step();
        Assert.False(Switcher.IsShopOpen);
        // The shop's object is destroyed on closing, not just hidden, so references into it are
        // dead from here on.
        Assert.False(shop.SceneObject.IsLive);
        Assert.True(player.ActiveSelf && Switcher.mainContainerGo.ActiveSelf && Switcher.mainCanvas.Enabled);
        var pc = player.GetComponent<PlayerController>()!;
        Assert.Same(Resources.Load<Material>("SkinMat/Octupos_3"), pc.octopusBody!.GetComponent<MeshRenderer>()!.sharedMaterial);
        var water = player.GetComponent<PlayerWaterScript>()!;
        // The skin at position 2 takes the water colours at the same position, and the stream's
        // colour at time 0 must equal the converted hex value.
        var expected = ColorTools.HexToColor(water.wcj_arr[2].waterColorL);
        Assert.Equal(expected, water.waterPs!.colorOverLifetime!.Evaluate(0f));
        Assert.Equal(Constants.FormatBigMoney(1500), Home.diamondText!.text); // it showed 0 when the shop opened
    }

    [Fact]
    public void Every_skin_has_its_water_colours_and_the_debug_key_cycles_through_all_of_them()
    {
        host.LoadScene("MyGame");
        host.Step(2);
        var water = SceneObject.Find("Player")!.GetComponent<PlayerWaterScript>()!;
        int skins = ShopCatalogue.LoadSkins(SkinKey, Resources.Load<TextAsset>("Shop/ShopSkinList")).Count;
        // Skins and water colours are paired by position, so a skin added to the list needs an
        // entry here and a numbered material too.
        Assert.Equal(skins, water.wcj_arr.Length);
        for (int n = 1; n <= skins; n++) Assert.NotNull(Resources.Load<Material>($"SkinMat/Octupos_{n}"));
        var seen = new HashSet<Color>();
        // Press number i, counted from 0, shows colour i, and after the last one the index is 0
        // again: it holds the colour that comes next.
        for (int i = 0; i < skins; i++)
        {
            host.PressKey(Key.C); // the water colour debug key (D steers on the desktop)
            host.Step(2); // pressed in one frame, up in the next
            Assert.Equal(ColorTools.HexToColor(water.wcj_arr[i].waterColorL), water.waterPs!.colorOverLifetime!.Evaluate(0f));
            seen.Add(water.waterPs.colorOverLifetime.Evaluate(0f));
        }
        // A set drops equal colours, so a full count proves that no two skins share a stream
        // colour.
        Assert.Equal(skins, seen.Count); // twelve different streams
        Assert.Equal(0, water.colorIndex); // and round again
    }

    [Fact]
    public void The_shop_start_screen_opens_the_shop_once_over_the_first_home_screen()
    {
        // Needs a host of its own, because the start screen is an option fixed at creation and the
        // shared host has none set.
        using var boot = new HeadlessHost(new HeadlessOptions
        {
            Configure = w => GameSetup.Configure(w, new GameOptions { AdsReady = false, StartScreen = "shop" }),
        });
        boot.LoadScene("Boot");
        // The null checks let the condition run while the boot scene has no camera or switcher
        // yet; it simply counts as not open.
        Assert.True(boot.RunUntil(() => Camera.main?.GetComponent<CameraShopSwitcher>()?.IsShopOpen == true, 10f), "the shop never opened");
        var switcher = Camera.main!.GetComponent<CameraShopSwitcher>()!;
        var first = switcher.shopCanvasGo;
        // The home screen stays on top of the view stack under the open shop, with only its canvas
        // disabled.
        Assert.Equal("HomeView", Singleton<ContextManager>.Instance!.Peek()!.ViewType.Name);
        Assert.False(switcher.mainCanvas!.Enabled);
        boot.StepSeconds(1f);
        // A second later the shop must be the very same object; a second opening would have made a
        // new one.
        Assert.Same(first, switcher.shopCanvasGo);
    }

}
