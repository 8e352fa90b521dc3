using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Keys and operations of the core progress values (level, coins, diamonds, switches, counters).
/// Every operation reads or writes the preference store at once; nothing is cached.
/// </summary>
public static class Constants
{
    public const string PREF_USE_AUDIO = "PREF_USE_AUDIO";
    public const string PREF_USE_VIBER = "PREF_USE_VIBER";
    public const string PREF_GAME_LEVEL = "PREF_GAME_LEVEL";
    public const string PREF_ALL_MONEY_COUNT = "PREF_ALL_MONEY_COUNT";
    public const string PREF_ALL_DIAMOND_COUNT = "PREF_ALL_DIAMOND_COUNT";
    public const string PREF_LAST_SCORE_COUNT = "PREF_LAST_SCORE_COUNT";
    public const string GAME_PLAYED_TIMES = "GAME_PLAYED_TIMES";

    // ---- level ----
    /// <summary>The current level; a stored level below 1 (a hand-edited or damaged save) reads as 1.</summary>
    public static int GetGameLevel() => Math.Max(1, Prefs.GetInt(PREF_GAME_LEVEL, 1));
    /// <summary>One level on; the counter stops at the largest 32-bit value instead of wrapping round.</summary>
    public static void AddGameLevel() => Prefs.SetInt(PREF_GAME_LEVEL, NextLevel(GetGameLevel()));
    /// <summary>The level after <paramref name="level"/>, as the counter counts: the largest value is followed by itself.</summary>
    public static int NextLevel(int level) => level < int.MaxValue ? level + 1 : level;
    public static void SetGameLevel(int level) => Prefs.SetInt(PREF_GAME_LEVEL, level);

    // ---- coins ----
    public static int GetMoneyCount() => Prefs.GetInt(PREF_ALL_MONEY_COUNT, 0);
    public static int AddMoneyCount(int add) => AddSaturating(PREF_ALL_MONEY_COUNT, add);
    public static bool ReduceMoneyCount(int minus) => Reduce(PREF_ALL_MONEY_COUNT, minus);

    // ---- diamonds ----
    public static int GetDiamondCount() => Prefs.GetInt(PREF_ALL_DIAMOND_COUNT, 0);
    public static int AddDiamondCount(int add) => AddSaturating(PREF_ALL_DIAMOND_COUNT, add);
    public static bool ReduceDiamondCount(int minus) => Reduce(PREF_ALL_DIAMOND_COUNT, minus);

    /// <summary>Adds to a balance; a sum beyond the 32-bit range stops at its end instead of wrapping round.</summary>
    private static int AddSaturating(string key, int add)
    {
        long sum = (long)Prefs.GetInt(key, 0) + add;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        Prefs.SetInt(key, value);
        return value;
    }

    /// <summary>Takes a price from a balance that covers it; a negative price is refused, so it can never pay out.</summary>
    private static bool Reduce(string key, int minus)
    {
        int balance = Prefs.GetInt(key, 0);
        if (minus < 0 || balance < minus) return false;
        Prefs.SetInt(key, balance - minus);
        return true;
    }

    // ---- switches ----
    public static bool IsUseAudio() => Prefs.GetInt(PREF_USE_AUDIO, 1) == 1;
    public static bool SetUseAudio(bool use) { Prefs.SetInt(PREF_USE_AUDIO, use ? 1 : 0); return use; }
    public static bool IsUseViber() => Prefs.GetInt(PREF_USE_VIBER, 1) == 1;
    public static bool SetUseViber(bool use) { Prefs.SetInt(PREF_USE_VIBER, use ? 1 : 0); return use; }

    // ---- counters ----
    public static int GetGamePlayedTimes() => Prefs.GetInt(GAME_PLAYED_TIMES, 0);
    public static void AddGamePlayedTimes() => Prefs.SetInt(GAME_PLAYED_TIMES, GetGamePlayedTimes() + 1);
    public static int GetLastScore() => Prefs.GetInt(PREF_LAST_SCORE_COUNT, 0);

    /// <summary>
    /// Short form of a money amount: plain up to 9999, then thousands "K", millions "M", billions "B",
    /// the quotient (single precision) rounded to two decimals with ties to even.
    /// </summary>
    public static string FormatBigMoney(int num) => FormatBigMoney(num, CultureInfo.CurrentCulture);

    public static string FormatBigMoney(int num, IFormatProvider culture)
    {
        if (num <= 9999) return num.ToString(culture);
        if (num <= 999999) return string.Format(culture, "{0}K", Round2(num / 1000f));
        float f = num;
        if (f < 1_000_000_000f) return string.Format(culture, "{0}M", Round2(f / 1_000_000f));
        return string.Format(culture, "{0}B", Round2(f / 1_000_000_000f));
    }

    private static double Round2(float quotient) => Math.Round((double)quotient, 2, MidpointRounding.ToEven);
}
