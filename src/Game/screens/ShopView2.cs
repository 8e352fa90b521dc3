using System.Collections;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The shop ("View/ShopCanvas"), made anew on every visit: the skin and equipment grids under two
/// tabs, the preview octopus wearing the selected skin and equipment, the diamond balance, the random
/// purchase (200 diamonds unlock a random locked item of the tab shown, which is revealed and worn at
/// once) and the video that earns 100 diamonds. Closing it dresses the player in the level again,
/// colours the water and refreshes the home screen's balances.
/// </summary>
public sealed class ShopView2 : AnimateView
{
    public const int RandomBuyPrice = 200;
    public const int VideoReward = 100;

    public static readonly Color TabShown = Color.White;
    public static readonly Color TabHidden = new(0.5f, 0.5f, 0.5f, 1f);

    public Button? closeBtn;
    public Button? tapSkinBtn;
    public Button? tapEquipBtn;
    public Text? coinText;
    public Button? randomBuyBtn;
    public Button? adsBtn;
    public SceneObject? skinListView;
    public SceneObject? equipListView;
    public ShopSkinListView? shopSkinListView;
    public ShopEquipListView? shopEquipListView;
    public Transform? octopusModel;
    public Transform? octopusEquipParent;
    [NonSerializedField] public Material? octopusMat;
    [NonSerializedField] public SceneObject? equipGo;
    public int tabSelectedIndex;

    /// <summary>The reveal shown after a purchase (optional): its icon, caption and how long it stays.</summary>
    public SceneObject? revealView;
    public Image? revealIcon;
    public Text? revealText;
    public float revealSeconds = 1.6f;

    private bool initialised;
    private readonly List<MeshRenderer> renderers = new();
    private Routine? reveal;

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        InitView();
        UpdateMoneyNum();
        InitModelMat();
        InitModleEquip();
    }

    public void InitView()
    {
        tabSelectedIndex = 0;
        Tint(tapSkinBtn, TabShown);
        Tint(tapEquipBtn, TabHidden);
        Rebind(tapSkinBtn, ClickShowShinShop);
        Rebind(tapEquipBtn, ClickShowEquip);
        skinListView?.SetActive(true);
        equipListView?.SetActive(false);
        if (coinText != null) coinText.text = Constants.FormatBigMoney(Constants.GetDiamondCount(), CultureInfo.CurrentCulture);
        Rebind(closeBtn, ClickClose);
        Rebind(randomBuyBtn, ClickRandomBuy);
        if (adsBtn != null)
        {
            bool ready = VideoAdManager.Instance?.IsAdsReady() == true;
            adsBtn.SceneObject.SetActive(ready);
            if (ready) Rebind(adsBtn, ClickVideo);
        }
    }

    public void UpdateMoneyNum()
    {
        int diamonds = Constants.GetDiamondCount();
        if (randomBuyBtn != null) randomBuyBtn.interactable = diamonds >= RandomBuyPrice;
        if (coinText != null) coinText.text = diamonds.ToString(CultureInfo.InvariantCulture);
    }

    // ---- tabs ----

    public void ClickShowShinShop()
    {
        if (tabSelectedIndex == 0) return;
        Tint(tapSkinBtn, TabShown);
        Tint(tapEquipBtn, TabHidden);
        tabSelectedIndex = 0;
        skinListView?.SetActive(true);
        equipListView?.SetActive(false);
    }

    public void ClickShowEquip()
    {
        if (tabSelectedIndex == 1) return;
        Tint(tapSkinBtn, TabHidden);
        Tint(tapEquipBtn, TabShown);
        tabSelectedIndex = 1;
        skinListView?.SetActive(false);
        equipListView?.SetActive(true);
    }

    // ---- purchases ----

    /// <summary>Unlocks a random locked item of the tab shown; false when every item of that kind is owned.</summary>
    public bool UnlockSkinOrEquip()
    {
        int p = tabSelectedIndex == 1 ? shopEquipListView?.UnlockRandomIndex() ?? -1 : shopSkinListView?.UnlockRandomIndex() ?? -1;
        if (p >= 0) ShowReveal(p);
        return p >= 0;
    }

    public void ClickRandomBuy()
    {
        if (Constants.GetDiamondCount() < RandomBuyPrice) return;
        if (UnlockSkinOrEquip()) Constants.ReduceDiamondCount(RandomBuyPrice);
        UpdateMoneyNum();
        HapticBridge.Vibrate(ImpactFeedback.Light);
    }

    public void ClickVideo() => VideoAdManager.Instance?.ShowRewardVideo(AdsCoinCallback, null);

    /// <summary>A finished video: 100 diamonds, and the shop back on its first tab.</summary>
    public void AdsCoinCallback()
    {
        Constants.AddDiamondCount(VideoReward);
        InitView();
        UpdateMoneyNum();
    }

    private void ShowReveal(int position)
    {
        if (revealView == null) return;
        string? cover = null, name = null;
        if (tabSelectedIndex == 1 && shopEquipListView != null && position < shopEquipListView.Data.Count)
        {
            cover = shopEquipListView.Data[position].cover;
            name = ShopTexts.EquipCaption(shopEquipListView.Data[position], position);
        }
        else if (shopSkinListView != null && position < shopSkinListView.Data.Count)
        {
            cover = shopSkinListView.Data[position].cover;
            name = ShopTexts.ItemName(shopSkinListView.Data[position].id, shopSkinListView.Data[position].name);
        }
        if (revealIcon != null) revealIcon.sprite = cover;
        if (revealText != null) revealText.text = name ?? "";
        if (reveal is { } shown) StopRoutine(shown);
        reveal = StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        var view = revealView!;
        view.SetActive(true);
        var t = revealIcon != null ? revealIcon.Transform : view.Transform;
        t.LocalScale = new System.Numerics.Vector3(0.2f);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(revealSeconds);
        view.SetActive(false);
        reveal = null;
    }

    /// <summary>Hides the reveal at once (a tap on it).</summary>
    public void ClickHideReveal()
    {
        if (reveal is { } shown) StopRoutine(shown);
        reveal = null;
        revealView?.SetActive(false);
    }

    // ---- closing ----

    public void ClickClose()
    {
        var switcher = Camera.main?.GetComponent<CameraShopSwitcher>();
        switcher?.HideShopView();
        var water = SceneObject.Find("Player")?.GetComponent<PlayerWaterScript>();
        water?.ChangeWaterColor(MyGameData.GetSkinIndex() - 1);
        var ui = Singleton<UIManager>.Instance;
        if (ui != null && ui._canvas != null)
            ui.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()?.RefreshMoneyUI();
        HapticBridge.Vibrate(ImpactFeedback.Light);
    }

    // ---- the preview ----

    public void InitModelMat()
    {
        octopusMat = Resources.Load<Material>(MyGameData.GetSkinMatRes());
        ApplySkin();
    }

    public void InitModleEquip()
    {
        if (equipGo != null) Destroy(equipGo);
        equipGo = null;
        if (octopusEquipParent == null) return;
        var go = PlayerController.InstantiateSelectedEquip(octopusEquipParent);
        if (go == null) return;
        SetLayer(go.Transform, octopusEquipParent.SceneObject.Layer);
        equipGo = go;
        Resources.UnloadUnusedAssets();
    }

    public void ChangeModelMaterial(int skinIndex)
    {
        MyGameData.SetSkinIndex(skinIndex + 1);
        octopusMat = Resources.Load<Material>("SkinMat/Octupos_" + (skinIndex + 1).ToString(CultureInfo.InvariantCulture));
        ApplySkin();
        Resources.UnloadUnusedAssets();
    }

    public void ChangeModelEquip(int index)
    {
        MyGameData.SetEquipIndex(index + 1);
        InitModleEquip();
    }

    /// <summary>
    /// Paints the mesh of every direct child of the preview model with the skin; a child that is only
    /// a group (the feet) has its whole subtree painted.
    /// </summary>
    private void ApplySkin()
    {
        if (octopusMat != null && octopusModel != null) PaintModel(octopusModel, octopusMat, renderers);
    }

    /// <summary>Paints a preview model: each direct child's own mesh, or the whole subtree of a child that only groups.</summary>
    public static void PaintModel(Transform model, Material skin, List<MeshRenderer> scratch)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(scratch);
        for (int i = 0; i < model.ChildCount; i++)
        {
            var child = model.GetChild(i).SceneObject;
            var own = child.GetComponent<MeshRenderer>();
            if (own != null) { own.sharedMaterial = skin; continue; }
            child.GetComponentsInChildren(scratch, includeInactive: true);
            for (int k = 0; k < scratch.Count; k++) scratch[k].sharedMaterial = skin;
            scratch.Clear();
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static void Tint(Button? b, Color c)
    {
        var img = b?.targetGraphic as Image ?? b?.SceneObject.GetComponent<Image>();
        if (img != null) img.color = c;
    }

    private static void Rebind(Button? b, Action handler)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(handler);
    }
}
