using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The few values the water pieces read from the progress store and the upgrades, and the haptic
/// requests they make, gathered in one place. STAND-IN: until the progress store (Constants), the
/// upgrade values (MyGameData) and the haptics bridge are on this branch, these read the same
/// preference keys with the same formulas; once they are, each line forwards to them.
/// </summary>
internal static class WaterGameLinks
{
    public static int GameLevel() => Prefs.GetInt("PREF_GAME_LEVEL", 1);

    public static bool IsUseAudio() => Prefs.GetInt("PREF_USE_AUDIO", 1) == 1;

    public static float WaterVolume() => Prefs.GetInt("PREF_WATER_VOLUME_LEVEL", 1) + 4;

    public static float WaterRecover() => (Prefs.GetInt("PREF_WATER_RECOVER_LEVEL", 1) - 1) * 0.5f + 2.5f;

    public static float WaterPsSpeed()
    {
        int q = (int)WaterVolume() / 5;
        return Math.Clamp(13 + 2 * q, 15, 25);
    }

    public static float WaterPsSize()
    {
        int q = (int)WaterVolume() / 5;
        return Math.Clamp((q - 1) * 0.05f + 0.2f, 0.2f, 0.6f);
    }

    public static int SkinIndex() => Prefs.GetInt("PREF_OCTOPUS_SKIN_INDEX", 1);

    public static int EquipIndex() => Prefs.GetInt("PREF_OCTOPUS_EQUIP_INDEX", 1);

    /// <summary>A light haptic impact (doors and gates). No-op until the haptics bridge is here.</summary>
    public static void HapticLight() { }

    /// <summary>A medium haptic impact (finger down on the tank). No-op until the haptics bridge is here.</summary>
    public static void HapticMedium() { }

    /// <summary>Colour from "RRGGBB" (alpha 1), as the content colour converter reads it.</summary>
    public static Color HexToColor(string hex)
        => Color.TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not an RRGGBB colour");
}
