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

    public static int GetWaterVolumeLevel() => Prefs.GetInt(PREF_WATER_VOLUME_LEVEL, 1);
    public static int GetWaterRecoverLevel() => Prefs.GetInt(PREF_WATER_RECOVER_LEVEL, 1);
    public static int GetOfflineMoneyLevel() => Prefs.GetInt(PREF_OFFLINE_MONEY_LEVEL, 1);
    public static void AddWaterVolumeLevel() => Prefs.SetInt(PREF_WATER_VOLUME_LEVEL, GetWaterVolumeLevel() + 1);
    public static void AddWaterRecoverLevel() => Prefs.SetInt(PREF_WATER_RECOVER_LEVEL, GetWaterRecoverLevel() + 1);
    public static void AddOfflineMoneyLevel() => Prefs.SetInt(PREF_OFFLINE_MONEY_LEVEL, GetOfflineMoneyLevel() + 1);

    /// <summary>Tank capacity: volume level + 4.</summary>
    public static float GetWaterVolume() => GetWaterVolumeLevel() + 4;

    /// <summary>Refill per second: (refill level − 1) × 0.5 + 2.5.</summary>
    public static float GetWaterRecover() => (GetWaterRecoverLevel() - 1) * 0.5f + 2.5f;

    public static int GetOfflineMoneyPerHour() => GetOfflineMoneyLevel() * 5 + 45;
    public static int GetVolumeUpgradeMoney() => GetWaterVolumeLevel() * 20 + 80;
    public static int GetRecoverUpgradeMoney() => GetWaterRecoverLevel() * 20 + 80;
    public static int GetOfflineUpgradeMoney() => GetOfflineMoneyLevel() * 20 + 80;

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
