using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>One level button of the level-select grid: its child "Text" shows the level number; the stored level is marked.</summary>
public sealed class TestLevelItem : Behaviour
{
    public int itemIndex = -1;
    /// <summary>Shown only on the button of the stored level.</summary>
    public SceneObject? currentMark;

    private static readonly string[] Numbers = MakeNumbers(TestLevelView.LevelCount);

    private static string[] MakeNumbers(int n)
    {
        var s = new string[n + 1];
        for (int i = 0; i <= n; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    public void Init(int index)
    {
        itemIndex = index;
        var label = Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label != null) label.text = (uint)index < (uint)Numbers.Length ? Numbers[index] : index.ToString(CultureInfo.InvariantCulture);
        currentMark?.SetActive(index == Constants.GetGameLevel());
    }

    public void ClickItem() => SendMessageUpwards("ClickLevelCallback", itemIndex);
}
