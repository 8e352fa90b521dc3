using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The localization package: its languages, the device language (from the operating system's
/// culture) and the current language, which it keeps in the preference store under its own key.
/// </summary>
public sealed class LocalizationPackage
{
    public const string English = "English";
    public const string ChineseSimplified = "Chinese(Simplified)";
    public const string ChineseTraditional = "Chinese(Traditional)";

    /// <summary>The package's own preference key; game code never touches it.</summary>
    public const string PrefKey = "Localization.SelectedLanguage";

    private readonly IPreferenceStore? store;
    private readonly List<string> languages = new() { English, ChineseSimplified, ChineseTraditional };
    private readonly HashSet<string> disabled = new(StringComparer.Ordinal);
    private string current;

    public LocalizationPackage(IPreferenceStore? store, string deviceCultureName)
    {
        this.store = store;
        DeviceCultureName = deviceCultureName;
        var kept = store?.GetString(PrefKey, "") ?? "";
        current = languages.Contains(kept) ? kept : English;
    }

    public string DeviceCultureName { get; }
    public IReadOnlyList<string> Languages => languages;

    public string CurrentLanguage
    {
        get => current;
        set
        {
            if (!languages.Contains(value)) throw new ArgumentException($"The localization package has no language \"{value}\"", nameof(value));
            current = value;
            store?.SetString(PrefKey, value);
        }
    }

    /// <summary>Removes a language (a build that ships fewer).</summary>
    public void RemoveLanguage(string name) => languages.Remove(name);
    public void DisableLanguage(string name) => disabled.Add(name);

    /// <summary>
    /// Whether the package has the language <paramref name="name"/>; with <paramref name="ignoreRegion"/>
    /// a name with a region in brackets also matches a language of its part before the bracket ("English(UK)" → "English").
    /// </summary>
    public bool HasLanguage(string name, bool ignoreRegion = true, bool initialize = true, bool skipDisabled = true)
        => Match(name, ignoreRegion, skipDisabled) != null;

    public string? Match(string name, bool ignoreRegion, bool skipDisabled)
    {
        foreach (var l in languages)
            if (l == name && !(skipDisabled && disabled.Contains(l))) return l;
        if (!ignoreRegion) return null;
        string bare = StripRegion(name);
        if (bare == name) return null;
        foreach (var l in languages)
            if (l == bare && !(skipDisabled && disabled.Contains(l))) return l;
        return null;
    }

    private static string StripRegion(string s)
    {
        int i = s.IndexOf('(');
        return i < 0 ? s : s[..i];
    }

    /// <summary>The device's language as the boot maps it: English, Chinese in its script, or English for anything else.</summary>
    public static string LanguageNameOf(string cultureName)
    {
        CultureInfo culture;
        try { culture = CultureInfo.GetCultureInfo(cultureName); }
        catch (CultureNotFoundException) { return English; }
        if (culture.TwoLetterISOLanguageName != "zh") return English;
        // Only a culture that states its script counts; a bare "zh" has none.
        var name = culture.Name;
        if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name is "zh-CN" or "zh-SG") return ChineseSimplified;
        if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name is "zh-TW" or "zh-HK" or "zh-MO") return ChineseTraditional;
        return English;
    }

    public static LocalizationPackage? Current => GameWorld.CurrentOrNull?.GetService<LocalizationPackage>();
}
