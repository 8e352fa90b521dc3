namespace Drenchfall;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public int Seed { get; init; }
    /// <summary>Start at this level (stored before the boot), or null for the saved one.</summary>
    public int? Level { get; init; }
    /// <summary>"--ads ready" (default): a video is always ready; "--ads none": never.</summary>
    public bool AdsReady { get; init; } = true;
    public bool Headless { get; init; }
    public float? ExitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Seconds of game time at which a second picture is saved (named after <see cref="ScreenshotPath"/>), or null.</summary>
    public float? ScreenshotAtSeconds { get; init; }

    /// <summary>The second picture's file: "shot.png" at 12.5 s is "shot-at-12.5.png".</summary>
    public string? EarlyScreenshotPath => ScreenshotPath == null || ScreenshotAtSeconds is not { } at ? null
        : Path.Combine(Path.GetDirectoryName(ScreenshotPath) ?? "",
            Path.GetFileNameWithoutExtension(ScreenshotPath) + "-at-" + at.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(ScreenshotPath));
    public bool Autoplay { get; init; }
    /// <summary>A screen to open over the first home screen ("--screen NAME"), or null.</summary>
    public string? Screen { get; init; }
    public Game.AutopilotStyle AutoplayStyle { get; init; } = Game.AutopilotStyle.Play;
    /// <summary>The lowest level of log line written ("--log-level", default info).</summary>
    public Engine.LogLevel LogLevel { get; init; } = Engine.LogLevel.Info;
}
