/*
 * Turns the argument array into either a LaunchOptions or an exit code. The constructor registers
 * the options on Root and attaches their validators; Read then parses, stops at an error, at help
 * or version, or at a rule that spans two options, and converts the values last. Most values stay
 * text until then, so each is judged by a validator and parsed again in Read: the two must accept
 * the same words, or Read would throw on input that passed. A null value means the option was not
 * given, which is where Read puts in a default.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall;

/// <summary>The game's command line: options, their checks, and the <see cref="LaunchOptions"/> they make.</summary>
public sealed class CommandLine
{
    private readonly Option<string> dataDir = new("--data-dir") { Description = "Folder for saved data and the log (default: the user's data folder)", HelpName = "DIR" };
    private readonly Option<string> window = new("--window") { Description = "Window size in pixels (default 540x960)", HelpName = "WxH" };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start in full screen" };
    private readonly Option<string> seed = new("--seed") { Description = "Seed of the random source, for a run that repeats exactly", HelpName = "N" };
    private readonly Option<string> level = new("--level") { Description = "Start at this level (1 or more)", HelpName = "N" };
    private readonly Option<string> ads = new("--ads") { Description = "Whether a reward video is ready: ready (default) or none", HelpName = "ready|none" };
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window, frames of 1/60 s as fast as possible" };
    private readonly Option<string> exitAfter = new("--exit-after") { Description = "Quit after this many seconds of game time", HelpName = "S" };
    private readonly Option<string> screenshot = new("--screenshot") { Description = "Save a picture of the window to FILE before quitting", HelpName = "FILE" };
    private readonly Option<string> screenshotAt = new("--screenshot-at")
    {
        Description = "Also save a picture at S seconds of game time, named after --screenshot with -at-S (shot.png: shot-at-S.png)",
        HelpName = "S",
    };
    private readonly Option<bool> autoplay = new("--autoplay") { Description = "Let the game play itself" };
    private readonly Option<string> screen = new("--screen") { Description = "Open this screen after the boot: " + string.Join(", ", Game.StartScreen.Names), HelpName = "NAME" };
    private readonly Option<string> autoplayStyle = new("--autoplay-style")
    {
        Description = "How --autoplay plays a run: play (to win, default), stay (to win, staying on the win screen), idle (never sprays: the run is lost and the lose screen stays), left or right (holds at that end of the track); implies --autoplay",
        HelpName = "play|stay|idle|left|right",
    };
    private readonly Option<string> logLevel = new("--log-level") { Description = "Lowest level of log line shown and kept: debug, info (default), warning or error", HelpName = "debug|info|warning|error" };

    public RootCommand Root { get; }

    public CommandLine()
    {
        Root = new RootCommand("Drenchfall: hold the mouse button to spray water, clear the track, reach the end line.")
        {
            dataDir, window, fullscreen, seed, level, ads, headless, exitAfter, screenshot, screenshotAt, autoplay, autoplayStyle, screen,
        };
        // Has to be added before RefuseOptionsAsValues runs, because that method finds the options
        // by walking Root.Options.
        Root.Options.Add(logLevel);
        // The check and the later conversion go through the same switch, so a level added there is
        // accepted here at once; the message has to be extended by hand.
        Check(logLevel, v => ParseLogLevel(v) != null, "--log-level must be 'debug', 'info', 'warning' or 'error'");
        window.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && !TryParseSize(v, out _, out _)) r.AddError($"--window expects WIDTHxHEIGHT between 100 and 10000, like 540x960; got '{v}'");
        });
        // A sign is allowed, so -5 and +5 pass, while 1.5 or a number beyond the range of int is
        // refused. Int parses with the same style and culture and so cannot fail on what passed
        // here.
        Check(seed, v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _), "--seed must be a whole number");
        // Digits alone are accepted, so +3 fails on its sign and 0 on the lower bound.
        Check(level, v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1, "--level must be a whole number of 1 or more");
        Check(autoplayStyle, v => Game.Autopilot.ParseStyle(v) != null, "--autoplay-style must be 'play', 'stay', 'idle', 'left' or 'right'");
        Check(ads, v => v is "ready" or "none", "--ads must be 'ready' or 'none'");
        Check(screen, Game.StartScreen.IsKnown, "--screen must be one of " + string.Join(", ", Game.StartScreen.Names));
        // Exponents are allowed, so 1.5e1 means 15. NaN fails f > 0, but infinity passes it and
        // needs the IsFinite test.
        Check(screenshotAt, v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && float.IsFinite(f),
            "--screenshot-at must be a number of seconds above 0");
        Check(exitAfter, v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && float.IsFinite(f),
            "--exit-after must be a number of seconds above 0");
        dataDir.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && (v.Trim().Length == 0 || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)) r.AddError($"--data-dir is not a usable folder name: '{v}'");
        });
        // An existing folder is refused as well, since the picture needs a path that can be
        // written as a file.
        screenshot.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && (v.Trim().Length == 0 || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || Directory.Exists(v)))
                r.AddError($"--screenshot needs a file name: '{v}'");
        });
        // Comes last so that the options registered above are all in Root.Options; one added
        // afterwards would neither be recognised as a forgotten value nor refuse one.
        RefuseOptionsAsValues();
    }

    /// <summary>"--data-dir --headless" is a forgotten value, not a folder named "--headless": every option with a value refuses another option's name.</summary>
    private void RefuseOptionsAsValues()
    {
        // The comparison is exact, so --Headless does not match and stays an ordinary value. The
        // set ignores duplicates, so it does no harm if Root lists the help and version names too.
        var names = new HashSet<string>(StringComparer.Ordinal) { "--help", "-h", "-?", "--version" };
        foreach (var o in Root.Options)
        {
            names.Add(o.Name);
            foreach (var alias in o.Aliases) names.Add(alias);
        }
        foreach (var o in Root.Options)
        {
            // The bool switches are passed over because they need no value. The check matters most
            // for free text such as --data-dir, whose own validator has nothing against a word
            // like --headless.
            if (o is not Option<string> withValue) continue;
            withValue.Validators.Add(r =>
            {
                var v = r.GetValueOrDefault<string>();
                if (v != null && names.Contains(v)) r.AddError($"{withValue.Name} needs a value, but the next word is the option '{v}'");
            });
        }
    }

    /// <summary>
    /// Lets null through, so an option left out is never an error and valid can count on a real
    /// string. With --level 0 the message ends in "1 or more; got '0'".
    /// </summary>
    private static void Check(Option<string> option, Func<string, bool> valid, string rule)
        => option.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && !valid(v)) r.AddError($"{rule}; got '{v}'");
        });

    private static int? Int(string? v) => v == null ? null : int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// Null marks an unknown word: the validator tests for it, and Read takes .Value without a test
    /// because of that.
    /// </summary>
    private static LogLevel? ParseLogLevel(string v) => v switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    /// <summary>
    /// Needs exactly two parts of plain digits: 540x960 passes, while 540x and 1x2x3 fail. The out
    /// values can be set even when the result is false (50x960 leaves 50 and 960), so callers must
    /// go by the result unless the text has been checked.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 100 and <= 10000 && height is >= 100 and <= 10000;
    }

    /// <summary>The outcome of reading the arguments: options to run with, or an exit code (help shown, or a bad value reported).</summary>
    public (LaunchOptions? Options, int ExitCode) Read(string[] args, TextWriter output, TextWriter error)
    {
        var result = Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Reports just the first error, so several mistakes on one line come up one run at a
            // time.
            error.WriteLine($"drenchfall: {result.Errors[0].Message} (see --help)");
            return (null, 2);
        }
        // Help has a type to test against, but the version action is recognised by its type's
        // name. If that name lost the word "Version", --version would fall through and produce
        // launch options.
        if (result.Action is HelpAction || result.Action is not null && result.Action.GetType().Name.Contains("Version", StringComparison.Ordinal))
        {
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return (null, code);
        }
        // This rule involves two options, so it is tested here on the finished parse and not in a
        // validator of either one.
        if (result.GetValue(screenshotAt) != null && result.GetValue(screenshot) == null)
        {
            error.WriteLine("drenchfall: --screenshot-at needs --screenshot FILE to name its picture after (see --help)");
            return (null, 2);
        }
        // The result can be ignored: a given size has passed the same method as a validator, and
        // the default lies within its limits.
        TryParseSize(result.GetValue(window) ?? "540x960", out int w, out int h);
        // Without --seed the tick count is used, masked to clear the sign bit because it can be
        // negative: -1 becomes 2147483647. A seed given by hand keeps its sign. The parses and
        // .Value calls below rely on the validators having run, and naming a style turns autoplay
        // on by itself.
        return (new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Width = w,
            Height = h,
            Fullscreen = result.GetValue(fullscreen),
            Seed = Int(result.GetValue(seed)) ?? (Environment.TickCount & int.MaxValue),
            Level = Int(result.GetValue(level)),
            AdsReady = (result.GetValue(ads) ?? "ready") == "ready",
            Headless = result.GetValue(headless),
            ExitAfterSeconds = result.GetValue(exitAfter) is { } e ? float.Parse(e, NumberStyles.Float, CultureInfo.InvariantCulture) : null,
            ScreenshotPath = result.GetValue(screenshot),
            ScreenshotAtSeconds = result.GetValue(screenshotAt) is { } at ? float.Parse(at, NumberStyles.Float, CultureInfo.InvariantCulture) : null,
            Autoplay = result.GetValue(autoplay) || result.GetValue(autoplayStyle) != null,
            AutoplayStyle = result.GetValue(autoplayStyle) is { } style ? Game.Autopilot.ParseStyle(style)!.Value : Game.AutopilotStyle.Play,
            Screen = result.GetValue(screen),
            LogLevel = ParseLogLevel(result.GetValue(logLevel) ?? "info")!.Value,
        }, 0);
    }
}
