using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>A label that shows the text table's text for its id once, when it starts.</summary>
public sealed class LocalizedText : Behaviour
{
    public string _textID = "";
    private Text? _label;

    public string TextID => _textID;

    protected override void Start()
    {
        _label = GetComponent<Text>();
        SetupTextID();
    }

    public void SetupTextID()
    {
        if (_label == null) return;
        _label.text = Singleton<Localization>.Instance?.GetText(_textID) ?? "";
    }
}
