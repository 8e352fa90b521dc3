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
    /// <summary>"Need {0}": the coins a button is short of.</summary>
    public const string NeedCoins = "need_coins";

    /// <summary>The current table's text for <paramref name="id"/>; the id itself when there is none (seen at once, never blank).</summary>
    public static string Get(string id)
    {
        var text = Singleton<Localization>.Instance?.GetText(id);
        if (text != null) return text;
        Log.Warning($"The text table has no text \"{id}\"");
        return id;
    }
}
