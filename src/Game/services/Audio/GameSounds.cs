namespace Drenchfall.Game;

/// <summary>
/// The run's sound effects, played by the level's sound component ("AudioHelper") when there is one;
/// each honours the sound switch. The spray is a loop that runs while the finger sprays.
/// </summary>
public static class GameSounds
{
    public static void Spray(bool on) => MyAudioHelper.Current?.SetSprayLoop(on);

    /// <summary>Water starts reaching a gauge or wheel at <paramref name="level"/> (−0.5..1): the glug rises with the level.</summary>
    public static void GaugeFill(float level)
    {
        var a = MyAudioHelper.Current;
        a?.PlayEffect(a.gauge_fill, 0.45f, 0.9f + 0.4f * Math.Clamp(level, 0f, 1f));
    }

    public static void DoorOpen() => Effect(h => h.door_open, 0.6f);
    public static void Death() => Effect(h => h.ouch_voice, 0.7f);
    public static void EndLine() => Effect(h => h.end_line, 0.6f);
    public static void Win() => Effect(h => h.win_audio, 0.5f);
    public static void ButtonTap() => Effect(h => h.click_point, 0.5f);
    public static void CoinBurst() => Effect(h => h.coin_burst, 0.5f);

    private static void Effect(Func<MyAudioHelper, Engine.AudioClip?> clip, float volume)
    {
        var a = MyAudioHelper.Current;
        a?.PlayEffect(clip(a), volume, 1f);
    }
}
