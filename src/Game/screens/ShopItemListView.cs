using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// What the skin and equipment grids share: the catalogue list (<see cref="Data"/>) loaded when the
/// grid is first shown, its cards made from <see cref="itemTemplate"/> and bound by position, the
/// selection (<see cref="selectedIndex"/>, starting from the stored number − 1) and the random unlock.
/// Cards exist only for the items in sight; selecting or unlocking an item out of sight changes its
/// data and the card shows it when it scrolls in.
/// </summary>
public abstract class ShopItemListView<TItem, THolder> : RecyclingListView<THolder>
    where TItem : class where THolder : ShopItemViewHolder, new()
{
    /// <summary>The default catalogue (a JSON text resource), shown until the player owns an item of this kind.</summary>
    public TextAsset? jsonTextAsset;
    public SceneObject? itemTemplate;
    public int selectedIndex;
    [NonSerializedField] public List<TItem> Data = new();

    private bool loaded;

    protected abstract int SelectedNumber { get; }
    protected abstract Color HighlightColor { get; }
    protected abstract bool IsOwned(TItem item);
    protected abstract void MarkOwned(TItem item);
    protected abstract string Cover(TItem item);

    /// <summary>The stored copy if there is one, else the default resource.</summary>
    public abstract List<TItem> GetDataList();

    /// <summary>Stores the whole list under this kind's key.</summary>
    public abstract void SaveJsonData();

    /// <summary>Position of the locked item a purchase unlocks, or −1 when every item is owned.</summary>
    protected abstract int ChooseLocked();

    /// <summary>Tells the shop screen that the item at <paramref name="index"/> was selected.</summary>
    protected abstract void NotifySelected(int index);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (loaded) return;
        loaded = true;
        selectedIndex = SelectedNumber - 1;
        InitJsonData();
    }

    public void InitJsonData()
    {
        Data = GetDataList();
        ChangeModelsAndReset(Data.Count);
        // the selected item's row in sight (a long list opens at the item worn)
        if ((uint)selectedIndex < (uint)Data.Count) ScrollTo(selectedIndex);
    }

    public void ChangeModelsAndReset(int newCount) => ResetItems(newCount);

    protected override THolder CreateViewsHolder(int itemIndex)
    {
        if (itemTemplate == null) throw new ContentException("View/ShopCanvas", Name, "the shop grid has no item template");
        var holder = new THolder();
        holder.Init(itemTemplate, Content, itemIndex);
        holder.selectHandler = ClickSelectItemAt;
        return holder;
    }

    protected override void UpdateViewsHolder(THolder holder)
    {
        int i = holder.ItemIndex;
        if ((uint)i >= (uint)Data.Count) return;
        var item = Data[i];
        holder.index = i;
        if (holder.avatarImage != null) holder.avatarImage.sprite = Cover(item);
        FitIcon(holder);
        holder.emptyImg?.SetActive(!IsOwned(item));
        holder.Highlight(i == selectedIndex, HighlightColor);
        BindMore(holder);
    }

    /// <summary>Fits the icon to its picture's shape (equipment); skins keep the template's size.</summary>
    protected virtual void FitIcon(THolder holder) { }

    /// <summary>Fills in what a kind of card adds.</summary>
    protected virtual void BindMore(THolder holder) { }

    /// <summary>Selects the item at <paramref name="index"/>: moves the highlight and dresses the preview (nothing when it is selected already).</summary>
    public virtual void ClickSelectItemAt(int index)
    {
        if (index == selectedIndex)
        {
            GetItemViewsHolderIfVisible(index)?.Highlight(true, HighlightColor);
            return;
        }
        GetItemViewsHolderIfVisible(selectedIndex)?.Highlight(false, HighlightColor);
        selectedIndex = index;
        GetItemViewsHolderIfVisible(index)?.Highlight(true, HighlightColor);
        NotifySelected(index);
    }

    /// <summary>Unlocks one locked item, stores the list and selects the item; returns its position, or −1 when every item is owned.</summary>
    public int UnlockRandomIndex()
    {
        int p = ChooseLocked();
        if (p < 0) return -1;
        MarkOwned(Data[p]);
        SaveJsonData();
        if (GetItemViewsHolderIfVisible(p) == null) ScrollTo(p); // the won card comes into sight
        GetItemViewsHolderIfVisible(p)?.emptyImg?.SetActive(false);
        ClickSelectItemAt(p);
        return p;
    }

    /// <summary>The item at <paramref name="index"/> is owned.</summary>
    public bool IsOwnedAt(int index) => (uint)index < (uint)Data.Count && IsOwned(Data[index]);
}
