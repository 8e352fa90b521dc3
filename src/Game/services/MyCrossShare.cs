using System.Text.Json;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>One promoted app of the maker's: its name on the panel, its store id, and its picture (a texture path).</summary>
[Serializable]
public sealed class CrossShareItem
{
    public string name = "";
    public string url = "";
    public string appID = "";
    public string screenshot = "";
}

/// <summary>
/// The cross-promotion panel: shows one of the maker's other apps at a time, the next one at each
/// start, and drops the apps the player has opened (kept in the preference store). It shows in about
/// half of the level scenes, and removes itself when it has nothing left to show. The apps come from
/// the content file <see cref="itemsResource"/> unless set on the object.
/// </summary>
public sealed class MyCrossShare : Behaviour
{
    public const string PREF_ALREADY_CLICK_IDS = "cross_share_already_click";
    public const string PREF_LAST_CLICK_INDEX = "cross_share_last_index";

    public List<CrossShareItem> shareItems = new();
    public string itemsResource = "";
    public Button? shareBtn;
    public Image? screenshotImg;
    public Text? shareNameText;
    /// <summary>Whether the panel skips about half of the scenes at random.</summary>
    public bool showAtRandom = true;

    [NonSerializedField] public List<CrossShareItem> mList = new();
    [NonSerializedField] public CrossShareItem? currentShareItem;
    [NonSerializedField] public int currentIndex;

    protected override void Start()
    {
        if (showAtRandom && World.Random.Range(0, 2) == 1) { Destroy(SceneObject); return; }
        if (shareItems.Count == 0 && itemsResource.Length > 0) shareItems = LoadItems(itemsResource);
        mList = new List<CrossShareItem>(shareItems);
        var ids = Prefs.GetString(PREF_ALREADY_CLICK_IDS, "").Split(',');
        foreach (var id in ids)
            for (int i = mList.Count - 1; i >= 0; i--)
                if (mList[i].appID == id) mList.RemoveAt(i);
        if (mList.Count == 0) { Destroy(SceneObject); return; }
        int index = Prefs.GetInt(PREF_LAST_CLICK_INDEX, 0);
        // Apps dropped since the index was stored can leave it past the end: start again at the first.
        if (index < 0 || index >= mList.Count) index = 0;
        currentIndex = index;
        currentShareItem = mList[index];
        if (shareNameText != null) shareNameText.text = currentShareItem.name;
        if (screenshotImg != null) screenshotImg.sprite = currentShareItem.screenshot.Length > 0 ? currentShareItem.screenshot : null;
        Prefs.SetInt(PREF_LAST_CLICK_INDEX, index + 1 >= mList.Count ? 0 : index + 1);
        if (shareBtn != null) shareBtn.onClick.AddListener(ClickShare);
    }

    public void ClickShare()
    {
        if (currentShareItem == null) return;
        Prefs.SetInt(PREF_LAST_CLICK_INDEX, currentIndex);
        Prefs.SetString(PREF_ALREADY_CLICK_IDS, Prefs.GetString(PREF_ALREADY_CLICK_IDS, "") + "," + currentShareItem.appID);
        var address = LinkSettings.Load().PromotedAppAddress(currentShareItem.appID);
        if (address.Length > 0) LinkSettings.Open(address);
        else Log.Info($"No store address for promoted app '{currentShareItem.appID}' in this build");
        Destroy(SceneObject);
    }

    /// <summary>The promoted apps of a content file: <c>{ "apps": [ { "name", "url", "appID", "screenshot" } ] }</c>.</summary>
    public static List<CrossShareItem> LoadItems(string resource)
    {
        var asset = Resources.Load<TextAsset>(resource);
        return asset == null ? new List<CrossShareItem>() : ParseItems(asset.Text, resource + ".json");
    }

    public static List<CrossShareItem> ParseItems(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ContentException(file, "$", "not valid JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("apps", out var apps) || apps.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "$.apps", "expected a list of promoted apps");
            var list = new List<CrossShareItem>();
            int i = 0;
            foreach (var app in apps.EnumerateArray())
            {
                var at = $"$.apps[{i++}]";
                if (app.ValueKind != JsonValueKind.Object) throw new ContentException(file, at, "expected an app (an object)");
                var item = new CrossShareItem();
                foreach (var p in app.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, at + "." + p.Name, "expected a string");
                    var v = p.Value.GetString()!;
                    switch (p.Name)
                    {
                        case "name": item.name = v; break;
                        case "url": item.url = v; break;
                        case "appID": item.appID = v; break;
                        case "screenshot": item.screenshot = v; break;
                        default: throw new ContentException(file, at + "." + p.Name, "unknown field (known: name, url, appID, screenshot)");
                    }
                }
                if (item.appID.Length == 0 || item.appID.Contains(',')) throw new ContentException(file, at + ".appID", "every app needs an id without commas");
                list.Add(item);
            }
            return list;
        }
    }
}
