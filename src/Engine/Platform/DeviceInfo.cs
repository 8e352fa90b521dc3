using System.Globalization;

namespace Drenchfall.Engine;

/// <summary>The system language, from the user interface culture ("en-US", "zh-Hans-CN", ...).</summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    /// <summary>What a machine without a language setting (the invariant culture, e.g. LANG=C) reports.</summary>
    public const string FallbackCulture = "en-US";

    public string CultureName
    {
        get
        {
            var name = CultureInfo.CurrentUICulture.Name;
            return string.IsNullOrEmpty(name) ? FallbackCulture : name;
        }
    }
}

/// <summary>A fixed device language (tests, and the --language style overrides of tools).</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string CultureName { get; set; }

    public FixedDeviceInfo(string cultureName) => CultureName = cultureName;
}
