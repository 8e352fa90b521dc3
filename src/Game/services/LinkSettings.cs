using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The game's outward addresses, read from the content file "settings/links": the privacy-policy page,
/// the game's review page, and the store page pattern of a promoted app ("{0}" stands for its id).
/// An address left empty hides the button that would open it.
/// </summary>
public sealed class LinkSettings
{
    public const string ResourcePath = "settings/links";

    public string privacyPolicyUrl = "";
    public string reviewPageUrl = "";
    public string promotedAppUrl = "";

    public bool HasPrivacyPolicy => privacyPolicyUrl.Length > 0;
    public bool HasReviewPage => reviewPageUrl.Length > 0;

    /// <summary>The store page of a promoted app, or "" when there is no pattern or no id.</summary>
    public string PromotedAppAddress(string appId)
        => promotedAppUrl.Length == 0 || string.IsNullOrEmpty(appId) ? "" : promotedAppUrl.Replace("{0}", Uri.EscapeDataString(appId), StringComparison.Ordinal);

    /// <summary>The links of this build; none when the file is absent. A broken file is a content error naming the file and the field.</summary>
    public static LinkSettings Load()
    {
        var world = GameWorld.Current;
        if (world.GetService<LinkSettings>() is { } cached) return cached;
        var links = world.GetService<ResourceLoader>() == null ? null : Resources.Load<TextAsset>(ResourcePath);
        var parsed = links == null ? new LinkSettings() : Parse(links.Text, ResourcePath + ".json");
        world.SetService(parsed);
        return parsed;
    }

    public static LinkSettings Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ContentException(file, "$", "not valid JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object of addresses");
            var s = new LinkSettings();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, "$." + p.Name, "expected an address (a string)");
                string v = p.Value.GetString()!.Trim();
                switch (p.Name)
                {
                    case "privacyPolicyUrl": s.privacyPolicyUrl = Checked(v, file, p.Name); break;
                    case "reviewPageUrl": s.reviewPageUrl = Checked(v, file, p.Name); break;
                    case "promotedAppUrl": s.promotedAppUrl = Checked(v.Replace("{0}", "id", StringComparison.Ordinal), file, p.Name).Length == 0 ? "" : v; break;
                    default: throw new ContentException(file, "$." + p.Name, "unknown link (known: privacyPolicyUrl, reviewPageUrl, promotedAppUrl)");
                }
            }
            return s;
        }
    }

    private static string Checked(string v, string file, string field)
    {
        if (v.Length > 0 && !UrlPolicy.IsAllowed(v))
            throw new ContentException(file, "$." + field, $"'{v}' is not an absolute http, https or mailto address");
        return v;
    }

    /// <summary>Opens an address through the system's opener; an empty address opens nothing.</summary>
    public static bool Open(string address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        var opener = GameWorld.Current.GetService<IUrlOpener>();
        if (opener == null) { Log.Warning("No address opener in this build: " + address + " was not opened"); return false; }
        return opener.Open(address);
    }
}
