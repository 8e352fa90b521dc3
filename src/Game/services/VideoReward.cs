namespace Drenchfall.Game;

/// <summary>What a rewarded video pays when watched to the end (its card shows the matching icon).</summary>
public enum VideoReward { Coins, Diamonds }
