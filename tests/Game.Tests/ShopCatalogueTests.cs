/*
 * Exercises ShopCatalogue without a scene: the weighted draw of the next item to unlock, and the
 * loading and saving of lists as JSON in the preferences. The draw tests build lists in memory and
 * count many seeded draws. The storage tests put a string under Key, load it with a ten-item
 * default beside it, and look at the list, the preferences and the log. A bad stored copy is
 * recoverable and ends in a warning, while a bad default is thrown as an error.
 */
using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Reading, storing and choosing from the shop catalogue lists.</summary>
public sealed class ShopCatalogueTests : IDisposable
{
    /// <summary>
    /// A rejected copy is moved to this name plus "_DAMAGED", and a second one to "_DAMAGED_2".
    /// </summary>
    private const string Key = "PREF_SHOP_EQUIP_JSON";
    private readonly TestWorld w = new();

    /// <summary>
    /// ShopCatalogue and MyGameData are called statically without a world, so this world has to be
    /// the current one for them to reach its preferences and log.
    /// </summary>
    public ShopCatalogueTests() => w.World.MakeCurrent();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Builds the list text by hand, so loading is tested against known JSON and not against the
    /// catalogue's own writer. Record 2 gets id "e2", cover "Icons/E2" and property 2.
    /// </summary>
    private static string EquipJson(int count, Func<int, bool> owned)
        => "{\"data\":[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $"{{\"id\":\"e{i}\",\"name\":\"Item {i}\",\"cover\":\"Icons/E{i}\",\"modelRes\":\"M/{i}\",\"property\":{i},\"unlock\":{(owned(i) ? "true" : "false")}}}")) + "]}";

    /// <summary>
    /// Only item 0 is owned. The count matters as well, since a stored list must have as many
    /// records as the default to be accepted.
    /// </summary>
    private static TextAsset Defaults(int count = 10) => new("ShopEquipList", EquipJson(count, i => i == 0), "Shop/ShopEquipList");

    /// <summary>
    /// Takes the positions that stay locked; the rest of the ten are owned. Locked(8) leaves only
    /// record 8 to be won.
    /// </summary>
    private static List<ShopEquipEnity> Locked(params int[] locked)
    {
        var l = new List<ShopEquipEnity>();
        for (int i = 0; i < 10; i++) l.Add(new ShopEquipEnity { id = "e" + i, unlock = Array.IndexOf(locked, i) < 0 });
        return l;
    }

    /// <summary>
    /// The groups are positions 0-2, 3-5 and 6-8, with the vehicle at 9 on its own. A group's
    /// chance is its locked count over the total, and its lowest locked position is what gets
    /// unlocked.
    /// </summary>
    [Fact]
    public void The_first_purchase_in_a_group_takes_its_first_item_and_each_group_wins_by_its_locked_count()
    {
        // All locked but the vehicle: positions 0, 3 and 6 only, a third each.
        var counts = new int[10];
        var rng = new GameRandom(11);
        var all = Locked(0, 1, 2, 3, 4, 5, 6, 7, 8);
        for (int i = 0; i < 9000; i++) counts[ShopCatalogue.ChooseEquipment(all, rng)]++;
        Assert.Equal(9000, counts[0] + counts[3] + counts[6]);
        // Three locked items in each group give equal shares of 9000, so 3000 each, with 10
        // percent allowed either way.
        foreach (int p in new[] { 0, 3, 6 }) Assert.InRange(counts[p], 2700, 3300);

        // Group 1 has 3 locked, group 2 one (its last), group 3 two, and the vehicle is locked: 3 : 1 : 2 : 1.
        Array.Clear(counts);
        // Seven items are locked, so each is worth 14000 / 7 = 2000 draws: 6000 for position 0,
        // 2000 for 5, 4000 for 7 and 2000 for 9.
        var mixed = Locked(0, 1, 2, 5, 7, 8, 9);
        for (int i = 0; i < 14000; i++) counts[ShopCatalogue.ChooseEquipment(mixed, rng)]++;
        Assert.Equal(14000, counts[0] + counts[5] + counts[7] + counts[9]);
        Assert.InRange(counts[0], 5400, 6600);
        Assert.InRange(counts[5], 1700, 2300);
        Assert.InRange(counts[7], 3600, 4400);
        Assert.InRange(counts[9], 1700, 2300);

        // The second purchase in a group takes its second item.
        var second = Locked(1, 2, 4, 5, 7, 8);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(ShopCatalogue.ChooseEquipment(second, rng));
        Assert.Equal(new HashSet<int> { 1, 4, 7 }, seen);
    }

    [Fact]
    public void With_only_record_8_locked_it_is_always_drawn_and_after_it_nothing_is()
    {
        var rng = new GameRandom(3);
        var l = Locked(8);
        for (int i = 0; i < 50; i++) Assert.Equal(8, ShopCatalogue.ChooseEquipment(l, rng));
        // With the last lock gone there is nothing to draw, and -1 says so; callers must check for
        // it before indexing.
        l[8].unlock = true;
        Assert.Equal(-1, ShopCatalogue.ChooseEquipment(l, rng));
        var skins = new List<ShopSkinEnity> { new() { unlock = true }, new() { unlock = true } };
        Assert.Equal(-1, ShopCatalogue.ChooseSkin(skins, rng));
    }

    [Fact]
    public void Fields_the_game_does_not_read_come_back_unchanged_in_one_line_in_field_order()
    {
        // The members come in reverse order with an unknown one in front, and the values hold an
        // escaped quote, non-Latin letters and negative numbers. None of that may make the load
        // fall back to the default.
        string odd = "{\"data\":[" + string.Join(",", Enumerable.Range(0, 10).Select(i =>
            $"{{\"extra\":1,\"unlock\":{(i == 0 ? "true" : "false")},\"property\":{-7 * i},\"modelRes\":\"Ä/\\\"{i}\",\"cover\":\"C{i}\",\"name\":\"名{i}\",\"id\":\"x{i}\"}}")) + "]}";
        w.Prefs.SetString(Key, odd);
        var list = ShopCatalogue.LoadEquipment(Key, Defaults());
        Assert.Equal("C3", list[3].cover); // the stored copy, not the default, and not merged
        list[5].unlock = true;
        ShopCatalogue.SaveEquipment(Key, list);
        string saved = w.Prefs.GetString(Key);
        Assert.DoesNotContain('\n', saved);
        Assert.StartsWith("{\"data\":[{\"id\":\"x0\",\"name\":", saved);
        var again = ShopCatalogue.LoadEquipment(Key, Defaults());
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(("x" + i, "名" + i, "C" + i, "Ä/\"" + i, -7 * i), (again[i].id, again[i].name, again[i].cover, again[i].modelRes, again[i].property));
            // Item 0 was owned in the stored text and item 5 was unlocked above, so both must
            // survive the save and nothing else may change.
            Assert.Equal(i is 0 or 5, again[i].unlock);
        }
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void Missing_members_keep_empty_values()
    {
        // Ten records are needed to match the default's count, or the list would be rejected
        // before its missing members mattered. Absent strings come back as "" and not null.
        w.Prefs.SetString(Key, "{\"data\":[" + string.Join(",", Enumerable.Repeat("{\"unlock\":true}", 10)) + "]}");
        var list = ShopCatalogue.LoadEquipment(Key, Defaults());
        Assert.All(list, e => Assert.Equal(("", "", 0, true), (e.id, e.cover, e.property, e.unlock)));
    }

    [Theory]
    [InlineData("{\"data\":[{\"id\":", "$")]
    [InlineData("{\"data\":[{\"unlock\":\"yes\"}]}", "unlock")]
    [InlineData("{\"data\":7}", "$.data")]
    [InlineData("{\"data\":null}", "no list")]
    [InlineData("{\"data\":[null]}", "null instead of a record")]
    [InlineData("[1,2]", "$")]
    [InlineData("{\"data\":[{\"unlock\":true},{\"unlock\":true}]}", "2 records where the catalogue has 10")]
    public void A_damaged_stored_list_falls_back_to_the_default_and_is_kept_aside(string damaged, string reason)
    {
        w.Prefs.SetString(Key, damaged);
        // The worn item's index is set first to show that losing the list does not reset it.
        MyGameData.SetEquipIndex(4);
        var list = ShopCatalogue.LoadEquipment(Key, Defaults());
        Assert.Equal(10, list.Count);
        Assert.Equal("Icons/E2", list[2].cover);
        Assert.True(list[0].unlock);
        Assert.False(w.Prefs.HasKey(Key)); // the default shows until the next purchase stores a good copy
        Assert.Equal(damaged, w.Prefs.GetString(Key + "_DAMAGED"));
        Assert.Equal(4, MyGameData.GetEquipIndex());
        var (level, line) = Assert.Single(w.Log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(Key, line);
        Assert.Contains(Key + "_DAMAGED", line);
        Assert.Contains(reason, line);

        // A second damaged copy does not overwrite the first one kept aside.
        w.Prefs.SetString(Key, "oops");
        ShopCatalogue.LoadEquipment(Key, Defaults());
        Assert.Equal(damaged, w.Prefs.GetString(Key + "_DAMAGED"));
        Assert.Equal("oops", w.Prefs.GetString(Key + "_DAMAGED_2"));
    }

    [Fact]
    public void A_broken_default_resource_is_a_content_error_naming_the_file_and_field()
    {
        // Nothing is stored under Key, so the default itself is parsed, and there is no further
        // copy to fall back on. The message adds ".json" to the asset's path.
        var e = Assert.Throws<ContentException>(() => ShopCatalogue.LoadEquipment(Key, new TextAsset("L", "{\"data\":[{\"unlock\":3}]}", "Shop/ShopEquipList")));
        Assert.Contains("Shop/ShopEquipList.json", e.Message);
        Assert.Contains("unlock", e.Message);
    }
}
