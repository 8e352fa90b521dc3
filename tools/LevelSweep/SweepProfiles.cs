using Drenchfall.Game;

namespace Drenchfall.Game.Tests;

/// <summary>The upgrade levels a sweep plays a level with.</summary>
internal static class SweepProfiles
{
    public const int High = 40;

    /// <summary>Volume, refill and offline-earnings levels of <paramref name="profile"/> before playing <paramref name="level"/>.</summary>
    public static (int Volume, int Refill, int Offline) Upgrades(string profile, int level) => profile switch
    {
        "high" => (High, High, 1),
        "earned" => Earned(level),
        _ => (1, 1, 1),
    };

    /// <summary>
    /// What a player who won every level before <paramref name="level"/> has bought from the level
    /// rewards alone, spending in turn on volume, refill and offline earnings: the next upgrade in the
    /// turn is bought as soon as the coins cover its price.
    /// </summary>
    public static (int Volume, int Refill, int Offline) Earned(int level)
    {
        var lv = new[] { 1, 1, 1 };
        long coins = 0;
        int turn = 0;
        for (int won = 1; won < level; won++)
        {
            coins += Reward(won);
            while (coins >= Price(lv[turn]))
            {
                coins -= Price(lv[turn]);
                lv[turn]++;
                turn = (turn + 1) % 3;
            }
        }
        return (lv[0], lv[1], lv[2]);
    }

    /// <summary>The reward for winning a level (the win screen's full count).</summary>
    public static long Reward(int level) => level / 10 * 100L + 100;

    /// <summary>The price of the next upgrade of a track at upgrade level <paramref name="upgradeLevel"/>.</summary>
    public static long Price(int upgradeLevel) => upgradeLevel * 20L + 80;
}
