using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The upgrade tracks (tank volume, refill, offline earnings), the selected skin and equipment, and
/// every value derived from them. Nothing is cached: each call reads the preference store anew.
/// </summary>
public static class MyGameData
{
    public const string PREF_WATER_VOLUME_LEVEL = "PREF_WATER_VOLUME_LEVEL";
    public const string PREF_WATER_RECOVER_LEVEL = "PREF_WATER_RECOVER_LEVEL";
    public const string PREF_OFFLINE_MONEY_LEVEL = "PREF_OFFLINE_MONEY_LEVEL";
    public const string PREF_OCTOPUS_SKIN_INDEX = "PREF_OCTOPUS_SKIN_INDEX";
    public const string PREF_OCTOPUS_EQUIP_INDEX = "PREF_OCTOPUS_EQUIP_INDEX";

    // Upgrade levels start at 1 and only rise, so a stored level below 1 (a hand-edited or damaged save)
    // reads as 1, and the levels stop at the largest 32-bit value. Everything derived from them is worked
    // out in 64 bits and kept within the 32-bit range: a huge level costs the most a balance can hold
    // instead of a price that wraps round to a negative one (which would pay the player for buying).
    public static int GetWaterVolumeLevel() => ReadLevel(PREF_WATER_VOLUME_LEVEL);
    public static int GetWaterRecoverLevel() => ReadLevel(PREF_WATER_RECOVER_LEVEL);
    public static int GetOfflineMoneyLevel() => ReadLevel(PREF_OFFLINE_MONEY_LEVEL);
    public static void AddWaterVolumeLevel() => Prefs.SetInt(PREF_WATER_VOLUME_LEVEL, Constants.NextLevel(GetWaterVolumeLevel()));
    public static void AddWaterRecoverLevel() => Prefs.SetInt(PREF_WATER_RECOVER_LEVEL, Constants.NextLevel(GetWaterRecoverLevel()));
    public static void AddOfflineMoneyLevel() => Prefs.SetInt(PREF_OFFLINE_MONEY_LEVEL, Constants.NextLevel(GetOfflineMoneyLevel()));

    private static int ReadLevel(string key) => Math.Max(1, Prefs.GetInt(key, 1));
    private static int Linear(int level, int step, int start) => (int)Math.Min(int.MaxValue, (long)level * step + start);

    /// <summary>Tank capacity: volume level + 4.</summary>
    public static float GetWaterVolume() => GetWaterVolumeLevel() + 4L;

    /// <summary>Refill per second: (refill level − 1) × 0.5 + 2.5.</summary>
    public static float GetWaterRecover() => (GetWaterRecoverLevel() - 1) * 0.5f + 2.5f;

    public static int GetOfflineMoneyPerHour() => Linear(GetOfflineMoneyLevel(), 5, 45);
    public static int GetVolumeUpgradeMoney() => Linear(GetWaterVolumeLevel(), 20, 80);
    public static int GetRecoverUpgradeMoney() => Linear(GetWaterRecoverLevel(), 20, 80);
    public static int GetOfflineUpgradeMoney() => Linear(GetOfflineMoneyLevel(), 20, 80);

    /// <summary>Spray start speed: 13 + 2·q clamped to 15..25, q = capacity ÷ 5.</summary>
    public static float GetWaterPsSpeed()
    {
        int q = (int)GetWaterVolume() / 5;
        return Math.Clamp(13 + 2 * q, 15, 25);
    }

    /// <summary>Spray start size: (q − 1) × 0.05 + 0.2 clamped to 0.2..0.6, q = capacity ÷ 5.</summary>
    public static float GetWaterPsSize()
    {
        int q = (int)GetWaterVolume() / 5;
        return Math.Clamp((q - 1) * 0.05f + 0.2f, 0.2f, 0.6f);
    }

    public static int GetSkinIndex() => Prefs.GetInt(PREF_OCTOPUS_SKIN_INDEX, 1);
    public static void SetSkinIndex(int skinIndex) => Prefs.SetInt(PREF_OCTOPUS_SKIN_INDEX, skinIndex);
    public static int GetEquipIndex() => Prefs.GetInt(PREF_OCTOPUS_EQUIP_INDEX, 1);
    public static void SetEquipIndex(int equipIndex) => Prefs.SetInt(PREF_OCTOPUS_EQUIP_INDEX, equipIndex);

    public static string GetSkinMatRes() => "SkinMat/Octupos_" + GetSkinIndex().ToString(CultureInfo.InvariantCulture);
    public static string GetEquipModleRes() => "Shop/EquipModels/" + GetEquipIndex().ToString(CultureInfo.InvariantCulture);

    /// <summary>Caption the shop shows under equipment number <paramref name="index"/>.</summary>
    public static string GetEquipFucStr(int index)
    {
        var c = CultureInfo.InvariantCulture;
        if (index <= 3) return string.Format(c, "Volume {0}%", 25 * index + 125);
        if (index <= 6) return string.Format(c, "Recover {0}%", 25 * index + 50);
        if (index <= 9) return string.Format(c, "Water {0}%", 25 * index - 25);
        return "";
    }

    /// <summary>Coin reward of the current level: 100 more for every ten levels.</summary>
    public static int GetMoneyFullCount() => (int)Math.Min(int.MaxValue, Constants.GetGameLevel() / 10 * 100L + 100);
}
