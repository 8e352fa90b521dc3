namespace Drenchfall.Engine.UI;

/// <summary>
/// One reusable item view of a <see cref="RecyclingListView{THolder}"/>: a root element made from the
/// list's item template, and the index of the item it shows now. A list binds the same holder to many
/// items over its life; derived holders keep references to the parts they fill in (found once, in
/// <see cref="CollectViews"/>).
/// </summary>
public abstract class ItemViewsHolder
{
    /// <summary>The holder's root element (a copy of the item template).</summary>
    public RectTransform root = null!;

    /// <summary>Index of the item this holder shows; −1 before it is first bound.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>
    /// Makes the root from <paramref name="itemTemplate"/> under <paramref name="parent"/>, activates it,
    /// sets the item index and calls <see cref="CollectViews"/>.
    /// </summary>
    public void Init(SceneObject itemTemplate, Transform parent, int itemIndex)
    {
        ArgumentNullException.ThrowIfNull(itemTemplate);
        ArgumentNullException.ThrowIfNull(parent);
        var go = SceneObject.Instantiate(itemTemplate, parent, worldPositionStays: false);
        go.SetActive(true);
        root = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        ItemIndex = itemIndex;
        CollectViews();
    }

    /// <summary>Finds the parts of the root this holder fills in. Called once, after the root exists.</summary>
    public virtual void CollectViews() { }
}
