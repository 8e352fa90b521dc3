using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// One card of a shop grid: the button ("ItemBtn"), the item's icon ("ItemBtn/Avatar"), the selection
/// highlight ("ItemBtn/SelectImg") and the padlock overlay shown while the item is locked ("EmptyImg").
/// A tap on the card reports its item position to the list that made it.
/// </summary>
public abstract class ShopItemViewHolder : ItemViewsHolder
{
    /// <summary>Position of the item this card shows.</summary>
    public int index;
    public Button? mainBtn;
    public Image? avatarImage;
    public Image? selectImg;
    public SceneObject? emptyImg;

    /// <summary>Where a tap goes: the list's <c>ClickSelectItemAt</c>; nothing happens while unset.</summary>
    public Action<int>? selectHandler;

    public override void CollectViews()
    {
        base.CollectViews();
        if (mainBtn != null) return;
        mainBtn = Find<Button>("ItemBtn");
        avatarImage = Find<Image>("ItemBtn/Avatar");
        selectImg = Find<Image>("ItemBtn/SelectImg");
        emptyImg = root.Transform.Find("EmptyImg")?.SceneObject;
        CollectMore();
        mainBtn?.onClick.AddListener(OnItemClicked);
    }

    /// <summary>Finds the parts a kind of card adds.</summary>
    protected virtual void CollectMore() { }

    protected T? Find<T>(string path) where T : class => root.Transform.Find(path)?.SceneObject.GetComponent<T>();

    public void OnItemClicked() => selectHandler?.Invoke(index);

    /// <summary>Shows or hides the selection highlight, in <paramref name="color"/> when shown.</summary>
    public void Highlight(bool on, Color color)
    {
        if (selectImg == null) return;
        selectImg.SceneObject.SetActive(on);
        if (on) selectImg.color = color;
    }
}
