using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The text table of the screens: a JSON object from text id to text. It follows the localization
/// package's current language: the Chinese table for the two Chinese languages, English otherwise.
/// </summary>
public sealed class Localization
{
    public const string CHINESE = "Localization/Chinese.json";
    public const string ENGLISH = "Localization/English.json";

    private string _language = "";
    // The table's texts read out once per language, so a label that starts in play makes no string.
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public Localization()
    {
        var lang = LocalizationPackage.Current?.CurrentLanguage ?? LocalizationPackage.English;
        Language = lang is LocalizationPackage.ChineseSimplified or LocalizationPackage.ChineseTraditional ? CHINESE : ENGLISH;
    }

    public string Language
    {
        get => _language;
        set
        {
            _language = value;
            var path = value.EndsWith(".json", StringComparison.Ordinal) ? value[..^5] : value;
            var asset = Resources.Load<TextAsset>(path)
                ?? throw new ContentException(value, "$", "the text table is missing");
            try
            {
                using var doc = JsonDocument.Parse(asset.Text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(value, "$", "expected an object of text ids");
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(value, "$." + p.Name, "expected a string");
                texts.Clear();
                foreach (var p in doc.RootElement.EnumerateObject()) texts[p.Name] = p.Value.GetString()!;
            }
            catch (JsonException e)
            {
                throw new ContentException(value, "$", "not valid JSON: " + e.Message, e);
            }
        }
    }

    /// <summary>The text under <paramref name="id"/>, or null when the table has none.</summary>
    public string? GetText(string id)
    {
        if (id == null) return null;
        return texts.TryGetValue(id, out var text) ? text : null;
    }
}
