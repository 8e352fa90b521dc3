using System.Reflection;
using Drenchfall.Engine;
using System.Text.Json;

namespace Drenchfall.Game.Tests.Content;

/// <summary>
/// Every text id a label can ask for, from a screen, scene or template under content/ or from the
/// game's code (<see cref="TextIds"/>), has a text in both tables, so no label is blank or English
/// in the Chinese game; and the two tables hold the same ids.
/// </summary>
public sealed class TextIdTests
{
    private static readonly string Root = ContentRoot.Find();

    private static Dictionary<string, string> Table(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "Localization", file)));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }

    /// <summary>Ids of every LocalizedText in a content file, with the JSON path where each is set.</summary>
    public static IEnumerable<(string Id, string Where)> ContentIds(string root)
    {
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("Localization/", StringComparison.Ordinal)) continue;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(file)); }
            catch (JsonException) { continue; } // the content tests name a file that does not parse
            using (doc)
            {
                var found = new List<(string, string)>();
                Walk(doc.RootElement, "$", rel, found);
                foreach (var f in found) yield return f;
            }
        }
    }

    private static void Walk(JsonElement e, string path, string file, List<(string, string)> found)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) Walk(item, $"{path}[{i++}]", file, found);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "LocalizedText"
            && e.TryGetProperty("fields", out var fields) && fields.TryGetProperty("_textID", out var id))
            found.Add((id.GetString() ?? "", $"{file}: {path}.fields._textID"));
        // Overrides of a nested template set the id the same way.
        if (e.TryGetProperty("component", out var c) && c.ValueKind == JsonValueKind.String && c.GetString() == "LocalizedText"
            && e.TryGetProperty("fields", out var of) && of.TryGetProperty("_textID", out var oid))
            found.Add((oid.GetString() ?? "", $"{file}: {path}.fields._textID"));
        foreach (var p in e.EnumerateObject()) Walk(p.Value, $"{path}.{p.Name}", file, found);
    }

    public static IEnumerable<(string Id, string Where)> CodeIds()
        => typeof(TextIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => ((string)f.GetRawConstantValue()!, $"TextIds.{f.Name}"));

    [Fact]
    public void Every_text_id_in_use_has_a_text_in_both_tables()
    {
        var used = ContentIds(Root).Concat(CodeIds()).ToList();
        Assert.Contains(used, u => u.Id == "sponsored_video"); // the walk finds the ids the screens carry
        var missing = new List<string>();
        foreach (var table in new[] { "English.json", "Chinese.json" })
        {
            var texts = Table(table);
            foreach (var (id, where) in used)
                if (!texts.TryGetValue(id, out var text) || string.IsNullOrWhiteSpace(text))
                    missing.Add($"{where}: \"{id}\" has no text in Localization/{table}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void Both_tables_hold_the_same_ids()
    {
        var en = Table("English.json").Keys.ToHashSet();
        var zh = Table("Chinese.json").Keys.ToHashSet();
        Assert.Empty(en.Except(zh).Select(id => $"\"{id}\" is only in Localization/English.json"));
        Assert.Empty(zh.Except(en).Select(id => $"\"{id}\" is only in Localization/Chinese.json"));
    }

    [Fact]
    public void An_id_missing_from_a_table_is_named_with_its_file_and_path()
    {
        using var fixture = new FixtureContent(("View/Card.json", """
            { "name": "Card", "children": [ { "name": "Caption", "components": [ { "type": "LocalizedText", "fields": { "_textID": "nowhere" } } ] } ] }
            """));
        var found = ContentIds(fixture.Root).ToList();
        Assert.Equal(new[] { ("nowhere", "View/Card.json: $.children[0].components[0].fields._textID") }, found);
    }
}
