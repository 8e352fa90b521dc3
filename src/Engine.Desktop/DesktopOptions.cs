namespace Drenchfall.Engine.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>When set, the last frame is saved here as a PNG before the window closes.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Another picture, taken once the game time reaches <see cref="EarlyScreenshotSeconds"/> (two moments of one run).</summary>
    public string? EarlyScreenshotPath { get; set; }
    public double EarlyScreenshotSeconds { get; set; }
    /// <summary>
    /// Closes the window after this many seconds of game time (the scaled frame times the world
    /// counts; frames with time stopped count their real length; 0 = run until closed).
    /// </summary>
    public double ExitAfterSeconds { get; set; }
    /// <summary>Closes the window after this many frames (0 = no limit).</summary>
    public int ExitAfterFrames { get; set; }
    /// <summary>
    /// When above 0, every frame advances the game by exactly this many seconds, however long it really
    /// took: a picture taken after N seconds then shows the same moment after the same frames on a fast
    /// machine and on a busy one (check tools; play uses the real frame time).
    /// </summary>
    public float FixedFrameTime { get; set; }
    public string Title { get; set; } = "Drenchfall";
    /// <summary>Frames per second the loop aims for; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;
    public bool VSync { get; set; } = true;
    /// <summary>Copies of one mesh with one shared material go in a single instanced draw; read every frame, so it can be switched while running.</summary>
    public bool InstancedDraws { get; set; } = true;
    /// <summary>The content folder (shaders, fonts, textures, sounds); found next to the program or above the working folder when null.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>
    /// When set, called each frame in place of drawing the world, with the render width and height:
    /// returning true means it drew the frame itself with raylib and the world's cameras and interface
    /// are not drawn (a check tool comparing the engine's drawing with plain raylib calls of the same scene).
    /// </summary>
    public Func<int, int, bool>? DrawInstead { get; set; }
    /// <summary>Called after each frame with its length in milliseconds (input, game frame, drawing and buffer swap).</summary>
    public Action<double>? FrameFinished { get; set; }
}
