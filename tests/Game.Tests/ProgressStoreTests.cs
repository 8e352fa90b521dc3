/*
 * Checks the stored progress behind Constants: level, money, diamonds, switches and play count,
 * plus the formatting of large amounts. Each test that touches storage opens its own TestWorld,
 * then writes raw values into its Prefs and reads them through Constants, or goes the other way,
 * which pins both the key names and the handling of odd values. Money and diamonds are held to the
 * same rules side by side.
 */
using System.Globalization;

namespace Drenchfall.Game.Tests;

public class ProgressStoreTests
{
    [Fact]
    public void FreshInstallReadsEveryDefault()
    {
        using var w = new TestWorld();
        Assert.Equal(1, Constants.GetGameLevel());
        Assert.Equal(0, Constants.GetMoneyCount());
        Assert.Equal(0, Constants.GetDiamondCount());
        Assert.True(Constants.IsUseAudio());
        Assert.True(Constants.IsUseViber());
        Assert.Equal(0, Constants.GetGamePlayedTimes());
        Assert.Equal(0, Constants.GetLastScore());
        Assert.Empty(w.Prefs.Values); // reading writes nothing
    }

    /// <summary>
    /// The floor applies before the addition: a stored -5 is read as 1 and then becomes 2, not -4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void AStoredLevelBelowOneIsPlayedAsLevelOneAndWinningItGoesOnToTwo(int stored)
    {
        using var w = new TestWorld();
        w.Prefs.SetInt("PREF_GAME_LEVEL", stored);
        Assert.Equal(1, Constants.GetGameLevel());
        Constants.AddGameLevel();
        Assert.Equal(2, Constants.GetGameLevel());
    }

    [Fact]
    public void KeysAreTheStoredNames()
    {
        using var w = new TestWorld();
        // The store starts empty, so the level goes from its default of 1 to 2 and the counters
        // start from 0. Renaming a key would cut players off from progress already saved under it.
        Constants.AddGameLevel();
        Constants.AddMoneyCount(5);
        Constants.AddDiamondCount(6);
        Constants.SetUseAudio(false);
        Constants.SetUseViber(false);
        Constants.AddGamePlayedTimes();
        Assert.Equal(2, w.Prefs.Values["PREF_GAME_LEVEL"]);
        Assert.Equal(5, w.Prefs.Values["PREF_ALL_MONEY_COUNT"]);
        Assert.Equal(6, w.Prefs.Values["PREF_ALL_DIAMOND_COUNT"]);
        Assert.Equal(0, w.Prefs.Values["PREF_USE_AUDIO"]);
        Assert.Equal(0, w.Prefs.Values["PREF_USE_VIBER"]);
        Assert.Equal(1, w.Prefs.Values["GAME_PLAYED_TIMES"]);
        w.Prefs.SetInt("PREF_LAST_SCORE_COUNT", 17);
        Assert.Equal(17, Constants.GetLastScore());
        Constants.SetGameLevel(42);
        Assert.Equal(42, Constants.GetGameLevel());
    }

    /// <summary>
    /// A refused payment returns false and leaves the balance whole: 99 minus 100 stays 99. Paying
    /// exactly the balance succeeds, as does paying 0 from 0.
    /// </summary>
    [Theory]
    [InlineData(99, 100, false, 99)]
    [InlineData(100, 100, true, 0)]
    [InlineData(250, 100, true, 150)]
    [InlineData(0, 0, true, 0)]
    public void ReduceNeverGoesBelowZero(int balance, int minus, bool ok, int after)
    {
        using var w = new TestWorld();
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", balance);
        w.Prefs.SetInt("PREF_ALL_DIAMOND_COUNT", balance);
        Assert.Equal(ok, Constants.ReduceMoneyCount(minus));
        Assert.Equal(ok, Constants.ReduceDiamondCount(minus));
        Assert.Equal(after, Constants.GetMoneyCount());
        Assert.Equal(after, Constants.GetDiamondCount());
    }

    /// <summary>
    /// Plain int addition would wrap the first case to -2147483644 and the second to -2. A negative
    /// addition is accepted and subtracts. The returned value must match what is stored.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, 50, 150)]
    [InlineData(100, -30, 70)]
    public void AdditionsStopAtTheLargestValueInsteadOfWrapping(int balance, int add, int expected)
    {
        using var w = new TestWorld();
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", balance);
        w.Prefs.SetInt("PREF_ALL_DIAMOND_COUNT", balance);
        Assert.Equal(expected, Constants.AddMoneyCount(add));
        Assert.Equal(expected, Constants.AddDiamondCount(add));
        Assert.Equal(expected, Constants.GetMoneyCount());
        Assert.Equal(expected, Constants.GetDiamondCount());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void SwitchesAreOnOnlyForOne(int stored, bool on)
    {
        using var w = new TestWorld();
        w.Prefs.SetInt("PREF_USE_AUDIO", stored);
        w.Prefs.SetInt("PREF_USE_VIBER", stored);
        Assert.Equal(on, Constants.IsUseAudio());
        Assert.Equal(on, Constants.IsUseViber());
    }

    /// <summary>
    /// Amounts below 10000 print whole. The unit is chosen before rounding, so 999999 is 999.999
    /// thousand and prints as 1000K, not 1M. The step to B follows float precision: just below a
    /// billion, floats lie 64 apart, so 999999967 becomes 999999936 and stays in M, while 999999968
    /// becomes 1000000000.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(10500, "10.5K")]
    [InlineData(10125, "10.12K")]
    [InlineData(12345, "12.35K")]
    [InlineData(123456, "123.46K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(999999967, "1000M")]
    [InlineData(999999968, "1B")]
    [InlineData(999999999, "1B")]
    [InlineData(int.MaxValue, "2.15B")]
    public void FormatBigMoney(int amount, string text)
    {
        Assert.Equal(text, Constants.FormatBigMoney(amount, CultureInfo.InvariantCulture));
    }
}
