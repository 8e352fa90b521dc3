using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Ids of the texts the game's code writes into labels (labels of the screen templates carry theirs in
/// <see cref="LocalizedText"/>). Every id here and in the templates is in both text tables.
/// </summary>
public static class TextIds
{
    public const string Video = "video";
    public const string RewardedVideo = "rewarded_video";
    public const string SponsoredVideo = "sponsored_video";
    public const string SecondsLeft = "seconds_left";
    public const string NoVideo = "no_video";
    public const string Level = "level";
    /// <summary>"Level {0}": the label on the track in the scene.</summary>
    public const string LevelLabel = "level_label";
    /// <summary>"Score {0}": the score line of the in-level screen.</summary>
    public const string Score = "score";
    /// <summary>"Need {0}": the coins a button is short of.</summary>
    public const string NeedCoins = "need_coins";
    /// <summary>"{0}% OF THE WAY": how far a lost run got.</summary>
    public const string LoseProgress = "lose_progress";

    // What each id reads in English when no table is loaded (a test world, or a table that failed to load).
    private static readonly (string Id, string English)[] Defaults =
    {
        (Video, "VIDEO"), (RewardedVideo, "REWARDED VIDEO"), (SponsoredVideo, "SPONSORED VIDEO"), (SecondsLeft, "SECONDS LEFT"),
        (NoVideo, "No video ready"), (Level, "LEVEL"), (LevelLabel, "Level {0}"), (Score, "Score {0}"), (NeedCoins, "Need {0}"), (LoseProgress, "{0}% OF THE WAY"),
    };

    /// <summary>The current table's text for <paramref name="id"/>; without a table, its English text; the id itself when neither has it.</summary>
    public static string Get(string id)
    {
        var table = Singleton<Localization>.Instance;
        var text = table?.GetText(id);
        if (text != null) return text;
        foreach (var (known, english) in Defaults)
            if (known == id)
            {
                if (table != null) Log.Warning($"The text table has no text \"{id}\"; the English one is shown");
                return english;
            }
        Log.Warning($"There is no text \"{id}\"");
        return id;
    }
}
