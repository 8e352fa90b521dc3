using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Reading and writing a shop catalogue list and choosing the item a random purchase unlocks.
///
/// A list is the stored copy under its key when there is one, else the default text resource. The
/// stored copy replaces the default whole (nothing is merged), but it must read as a list of records
/// of the default's length: a stored text that does not (a broken write, an edited file) is moved
/// aside under "KEY_DAMAGED" (a free numbered key if that one is taken), reported in the log, and the
/// default list is shown until the next purchase stores a good copy. The selected skin and equipment
/// numbers are left as they are.
/// </summary>
public static class ShopCatalogue
{
    public const string DamagedSuffix = "_DAMAGED";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The skin list: the stored copy under <paramref name="key"/>, else <paramref name="defaults"/>.</summary>
    public static List<ShopSkinEnity> LoadSkins(string key, TextAsset? defaults)
        => Load<ShopSkinJsonList, ShopSkinEnity>(key, defaults, l => l.data, "skin");

    /// <summary>The equipment list: the stored copy under <paramref name="key"/>, else <paramref name="defaults"/>.</summary>
    public static List<ShopEquipEnity> LoadEquipment(string key, TextAsset? defaults)
        => Load<ShopEquipJsonList, ShopEquipEnity>(key, defaults, l => l.data, "equipment");

    public static void SaveSkins(string key, List<ShopSkinEnity> data)
        => Prefs.SetString(key, JsonSerializer.Serialize(new ShopSkinJsonList { data = data.ToArray() }, Json));

    public static void SaveEquipment(string key, List<ShopEquipEnity> data)
        => Prefs.SetString(key, JsonSerializer.Serialize(new ShopEquipJsonList { data = data.ToArray() }, Json));

    private static List<TItem> Load<TList, TItem>(string key, TextAsset? defaults, Func<TList, TItem[]?> items, string kind)
        where TList : class where TItem : class
    {
        if (defaults == null) throw new ContentException("the shop template", "jsonTextAsset", $"the {kind} list has no default catalogue resource");
        string file = (defaults.ResourcePath.Length > 0 ? defaults.ResourcePath : defaults.Name) + ".json";
        var fallback = ParseDefault(defaults.Text, file, items);
        string stored = Prefs.GetString(key, "");
        if (stored.Length == 0) return new List<TItem>(fallback);
        var problem = Check(stored, items, fallback.Length, out var copy);
        if (problem == null) return new List<TItem>(copy!);
        string aside = FreeKey(key + DamagedSuffix);
        Prefs.SetString(aside, stored);
        Prefs.DeleteKey(key);
        Log.Warning($"The stored {kind} catalogue under {key} is damaged ({problem}); it was kept as {aside} and the default list is shown");
        return new List<TItem>(fallback);
    }

    private static TItem[] ParseDefault<TList, TItem>(string text, string file, Func<TList, TItem[]?> items) where TList : class
    {
        TList? list;
        try { list = JsonSerializer.Deserialize<TList>(text, Json); }
        catch (JsonException e) { throw new ContentException(file, e.Path ?? "$", e.Message, e); }
        var data = list == null ? null : items(list);
        if (data == null) throw new ContentException(file, "$.data", "an array of catalogue records is required");
        for (int i = 0; i < data.Length; i++)
            if (data[i] == null) throw new ContentException(file, $"$.data[{i}]", "a catalogue record is required, found null");
        return data;
    }

    /// <summary>Why a stored text is not a usable list (null when it is).</summary>
    private static string? Check<TList, TItem>(string text, Func<TList, TItem[]?> items, int length, out TItem[]? data) where TList : class
    {
        data = null;
        TList? list;
        try { list = JsonSerializer.Deserialize<TList>(text, Json); }
        catch (JsonException e) { return $"{e.Path ?? "$"}: {FirstLine(e.Message)}"; }
        data = list == null ? null : items(list);
        if (data == null) return "$.data: no list of records";
        for (int i = 0; i < data.Length; i++)
            if (data[i] == null) return $"$.data[{i}]: null instead of a record";
        if (data.Length != length) return $"$.data: {data.Length} records where the catalogue has {length}";
        return null;
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].TrimEnd();
    }

    private static string FreeKey(string key)
    {
        if (!Prefs.HasKey(key)) return key;
        for (int n = 2; ; n++)
            if (!Prefs.HasKey(key + "_" + n)) return key + "_" + n;
    }

    /// <summary>Positions of the items not owned yet, in list order.</summary>
    private static int LockedPositions<T>(List<T> data, Func<T, bool> owned, List<int> into)
    {
        into.Clear();
        for (int i = 0; i < data.Count; i++) if (!owned(data[i])) into.Add(i);
        return into.Count;
    }

    /// <summary>A uniformly drawn locked skin, or −1 when every skin is owned.</summary>
    public static int ChooseSkin(List<ShopSkinEnity> data, GameRandom random)
    {
        var locked = new List<int>();
        if (LockedPositions(data, s => s.unlock, locked) == 0) return -1;
        return locked[random.Range(0, locked.Count)];
    }

    /// <summary>
    /// The equipment a purchase unlocks, or −1 when every item is owned. A locked item is drawn
    /// uniformly, but it only picks the group (positions 0–2, 3–5, 6–8): the group's first locked item
    /// is unlocked. So a group's chance follows its number of locked items, and within a group the
    /// weakest item comes first. Items past the groups (position 9 on) stand alone.
    /// </summary>
    public static int ChooseEquipment(List<ShopEquipEnity> data, GameRandom random)
    {
        var locked = new List<int>();
        if (LockedPositions(data, e => e.unlock, locked) == 0) return -1;
        int p = locked[random.Range(0, locked.Count)];
        if (p >= 9 || data.Count < 9) return p;
        int g = p / 3 * 3;
        if (!data[g].unlock) return g;
        if (!data[g + 1].unlock) return g + 1;
        return p;
    }
}
