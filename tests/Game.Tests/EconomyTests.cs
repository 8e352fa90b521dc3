/*
 * Pins the numbers of the game's economy: upgrade values and prices, coin and diamond balances,
 * level rewards and the chosen skin and equipment, along with the parsing of hex colours. Tests
 * that use saved values create a TestWorld first, because the static MyGameData and Constants read
 * and write the preferences of that world. They often set or read the raw preference keys, so a
 * renamed key, which would lose a player's progress, fails here.
 */
namespace Drenchfall.Game.Tests;

public class EconomyTests
{
    /// <summary>
    /// The rows follow simple rules: volume is level + 4, refill is half of that, coins per hour
    /// are 5 × level + 45 and the price is 20 × level + 80. Level 6 gives 10, 5, 75 and 200. Spray
    /// speed grows by 2 and size by 0.05 every five levels, up to 25 and 0.6.
    /// </summary>
    [Theory]
    // level, volume, refill, coins per hour, price, spray speed, spray size
    [InlineData(1, 5f, 2.5f, 50, 100, 15f, 0.2f)]
    [InlineData(2, 6f, 3.0f, 55, 120, 15f, 0.2f)]
    [InlineData(3, 7f, 3.5f, 60, 140, 15f, 0.2f)]
    [InlineData(5, 9f, 4.5f, 70, 180, 15f, 0.2f)]
    [InlineData(6, 10f, 5.0f, 75, 200, 17f, 0.25f)]
    [InlineData(11, 15f, 7.5f, 100, 300, 19f, 0.3f)]
    [InlineData(16, 20f, 10.0f, 125, 400, 21f, 0.35f)]
    [InlineData(21, 25f, 12.5f, 150, 500, 23f, 0.4f)]
    [InlineData(25, 29f, 14.5f, 170, 580, 23f, 0.4f)]
    [InlineData(26, 30f, 15.0f, 175, 600, 25f, 0.45f)]
    [InlineData(30, 34f, 17.0f, 195, 680, 25f, 0.45f)]
    [InlineData(36, 40f, 20.0f, 225, 800, 25f, 0.55f)]
    [InlineData(41, 45f, 22.5f, 250, 900, 25f, 0.6f)]
    [InlineData(200, 204f, 102f, 1045, 4080, 25f, 0.6f)]
    public void UpgradeValuesFollowTheirLevels(int level, float volume, float refill, int perHour, int price, float speed, float size)
    {
        using var w = new TestWorld();
        // All three upgrades get the same level, so one price per row serves for all of them.
        w.Prefs.SetInt("PREF_WATER_VOLUME_LEVEL", level);
        w.Prefs.SetInt("PREF_WATER_RECOVER_LEVEL", level);
        w.Prefs.SetInt("PREF_OFFLINE_MONEY_LEVEL", level);
        Assert.Equal(volume, MyGameData.GetWaterVolume());
        Assert.Equal(refill, MyGameData.GetWaterRecover());
        Assert.Equal(perHour, MyGameData.GetOfflineMoneyPerHour());
        Assert.Equal(price, MyGameData.GetVolumeUpgradeMoney());
        Assert.Equal(price, MyGameData.GetRecoverUpgradeMoney());
        Assert.Equal(price, MyGameData.GetOfflineUpgradeMoney());
        Assert.Equal(speed, MyGameData.GetWaterPsSpeed());
        Assert.Equal(size, MyGameData.GetWaterPsSize(), 5);
    }

    [Theory]
    // stored upgrade level (a hand-edited save), the level it reads as, the price and coins per hour
    [InlineData(0, 1, 100, 50)]
    [InlineData(-5, 1, 100, 50)]
    [InlineData(int.MinValue, 1, 100, 50)]
    [InlineData(107374180, 107374180, int.MaxValue, 536870945)] // 20 × level + 80 is past the 32-bit range
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void UpgradeLevelsOutsideTheirRangeGiveSaneValues(int stored, int level, int price, int perHour)
    {
        // Levels below 1 read as 1. At level 107374180 the price would be 2147483680, which is 33
        // above the largest int, so it stops there, while the hourly coins, 5 × level + 45 =
        // 536870945, still fit.
        using var w = new TestWorld();
        w.Prefs.SetInt("PREF_WATER_VOLUME_LEVEL", stored);
        w.Prefs.SetInt("PREF_WATER_RECOVER_LEVEL", stored);
        w.Prefs.SetInt("PREF_OFFLINE_MONEY_LEVEL", stored);
        Assert.Equal(level, MyGameData.GetWaterVolumeLevel());
        Assert.Equal(price, MyGameData.GetVolumeUpgradeMoney());
        Assert.Equal(price, MyGameData.GetRecoverUpgradeMoney());
        Assert.Equal(price, MyGameData.GetOfflineUpgradeMoney());
        Assert.Equal(perHour, MyGameData.GetOfflineMoneyPerHour());
        // The sum is done in 64 bits, because int.MaxValue + 4 would wrap to a negative number in
        // the test itself.
        Assert.Equal((float)(level + 4L), MyGameData.GetWaterVolume()); // never a negative tank
        Assert.InRange(MyGameData.GetWaterRecover(), 2.5f, float.MaxValue);
        MyGameData.AddWaterVolumeLevel();
        MyGameData.AddOfflineMoneyLevel();
        // The top level is handled apart so that level + 1 cannot overflow here either.
        Assert.Equal(level == int.MaxValue ? level : level + 1, MyGameData.GetWaterVolumeLevel()); // stops at the top
        Assert.InRange(MyGameData.GetOfflineMoneyLevel(), level, int.MaxValue);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ANegativePriceIsRefusedAndPaysNothing(int price)
    {
        using var w = new TestWorld();
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 1000);
        w.Prefs.SetInt("PREF_ALL_DIAMOND_COUNT", 1000);
        // Taking away -1 would add a coin, so the call must return false and leave both balances
        // at 1000.
        Assert.False(Constants.ReduceMoneyCount(price));
        Assert.False(Constants.ReduceDiamondCount(price));
        Assert.Equal(1000, Constants.GetMoneyCount());
        Assert.Equal(1000, Constants.GetDiamondCount());
    }

    [Theory]
    // stored level, level after a win, the win's coins, next scene
    [InlineData(11, 12, 200, "MyGame")]
    [InlineData(2147483644, 2147483645, 2147483647, "MyGameBonus")]
    [InlineData(2147483646, 2147483647, 2147483647, "MyGame")]
    [InlineData(2147483647, 2147483647, 2147483647, "MyGame")] // the counter stops at the top
    public void TheLevelCounterAndItsRewardStopAtTheLargestValue(int level, int next, int reward, string scene)
    {
        using var w = new TestWorld();
        Constants.SetGameLevel(level);
        // The reward is read before the counter moves on, so it belongs to the level just won:
        // level 11 pays 200. Near the top, where the formula would pass the int range only if it
        // did not divide first, the expected value is simply the largest int.
        Assert.Equal(reward, MyGameData.GetMoneyFullCount());
        Constants.AddGameLevel();
        Assert.Equal(next, Constants.GetGameLevel());
        Assert.Equal(scene, WinView.NextSceneName(next));
        // However high the counter climbs, the template number must stay within the 100 level
        // files.
        Assert.InRange(MainGenerator.TemplateNumber(next), 1, 100); // a template exists for it
    }

    [Fact]
    public void FreshInstallWearsSkinOneAndEquipmentOne()
    {
        // Nothing is stored yet, so these are the defaults: each level, the skin and the equipment
        // start at 1, not 0.
        using var w = new TestWorld();
        Assert.Equal(1, MyGameData.GetWaterVolumeLevel());
        Assert.Equal(1, MyGameData.GetWaterRecoverLevel());
        Assert.Equal(1, MyGameData.GetOfflineMoneyLevel());
        Assert.Equal("SkinMat/Octupos_1", MyGameData.GetSkinMatRes());
        Assert.Equal("Shop/EquipModels/1", MyGameData.GetEquipModleRes());
        Assert.Equal(100, MyGameData.GetMoneyFullCount());
        // Skin and equipment get different numbers, so swapped keys or paths would show.
        MyGameData.SetSkinIndex(3);
        MyGameData.SetEquipIndex(7);
        Assert.Equal("SkinMat/Octupos_3", MyGameData.GetSkinMatRes());
        Assert.Equal("Shop/EquipModels/7", MyGameData.GetEquipModleRes());
        Assert.Equal(3, w.Prefs.Values["PREF_OCTOPUS_SKIN_INDEX"]);
        Assert.Equal(7, w.Prefs.Values["PREF_OCTOPUS_EQUIP_INDEX"]);
    }

    [Fact]
    public void AddOperationsRaiseOneLevelEachAndChargeNothing()
    {
        using var w = new TestWorld();
        // 10 coins are less than the 100 a first upgrade costs. The levels still rise and the
        // balance stays at 10, so paying is left to the caller.
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 10);
        MyGameData.AddWaterVolumeLevel();
        MyGameData.AddWaterRecoverLevel();
        MyGameData.AddOfflineMoneyLevel();
        MyGameData.AddOfflineMoneyLevel();
        Assert.Equal(2, w.Prefs.Values["PREF_WATER_VOLUME_LEVEL"]);
        Assert.Equal(2, w.Prefs.Values["PREF_WATER_RECOVER_LEVEL"]);
        Assert.Equal(3, w.Prefs.Values["PREF_OFFLINE_MONEY_LEVEL"]);
        Assert.Equal(10, Constants.GetMoneyCount());
    }

    /// <summary>
    /// The rows sit at the edges of the three groups: Volume up to index 3, Recover from 4 to 6 and
    /// Water from 7 to 9. Index 10 is past the end and gives an empty caption, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "Volume 125%")]
    [InlineData(1, "Volume 150%")]
    [InlineData(3, "Volume 200%")]
    [InlineData(4, "Recover 150%")]
    [InlineData(6, "Recover 200%")]
    [InlineData(7, "Water 150%")]
    [InlineData(9, "Water 200%")]
    [InlineData(10, "")]
    public void EquipmentCaptions(int index, string caption) => Assert.Equal(caption, MyGameData.GetEquipFucStr(index));

    /// <summary>
    /// The reward is 100 × (level / 10 + 1) in whole numbers: level 19 gives 1 + 1 = 2 and pays
    /// 200, and level 20 pays 300.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(9, 100)]
    [InlineData(10, 200)]
    [InlineData(19, 200)]
    [InlineData(20, 300)]
    [InlineData(100, 1100)]
    public void LevelReward(int level, int reward)
    {
        using var w = new TestWorld();
        Constants.SetGameLevel(level);
        Assert.Equal(reward, MyGameData.GetMoneyFullCount());
    }

    [Theory]
    [InlineData("E600E9", 230, 0, 233, 255)]
    [InlineData("e600e9", 230, 0, 233, 255)]
    [InlineData("000000", 0, 0, 0, 255)]
    [InlineData("FF3434FF80", 255, 52, 52, 255)] // extra characters are ignored
    public void HexToColor(string hex, int r, int g, int b, int a)
    {
        // Each pair of hex digits is one channel divided by 255: E6 is 14 × 16 + 6 = 230. Six
        // digits carry no alpha, so the colour is opaque.
        var c = ColorTools.HexToColor(hex);
        Assert.Equal(new Engine.Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    /// <summary>
    /// Here the fourth pair is the alpha: 80 is 128, about half transparent.
    /// </summary>
    [Theory]
    [InlineData("FF3434FF", 255, 52, 52, 255)]
    [InlineData("FFFFFF00", 255, 255, 255, 0)]
    [InlineData("ffffff80", 255, 255, 255, 128)]
    public void HexToRGBAColor(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Engine.Color(r / 255f, g / 255f, b / 255f, a / 255f), ColorTools.HexToRGBAColor(hex));
    }

    /// <summary>
    /// The rows are too short, not hexadecimal, and led by a #, which is not stripped. The message
    /// must contain the text, so a bad colour can be found in the content.
    /// </summary>
    [Theory]
    [InlineData("FFF")]
    [InlineData("GG0000")]
    [InlineData("#FF0000")]
    public void MalformedColoursFailWithTheirText(string hex)
    {
        var e = Assert.Throws<FormatException>(() => ColorTools.HexToColor(hex));
        Assert.Contains(hex, e.Message);
    }

    /// <summary>
    /// Six digits are enough for HexToColor but not here, where the alpha pair is required.
    /// </summary>
    [Fact]
    public void ShortRgbaStringFails() => Assert.Throws<FormatException>(() => ColorTools.HexToRGBAColor("FFFFFF"));
}
