using System.Diagnostics;
using Drenchfall.Engine.UI;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// The desktop window and its loop. Each frame: read the window's input into the world, set the
/// screen size, run the world's frame, then draw every enabled camera in depth order (each followed
/// by its image effects), the interface list on top, play the audio sources, and swap. Nothing here
/// runs without a display: <see cref="DisplayCheck"/> is asked before raylib is touched.
/// </summary>
public static class DesktopRunner
{
    [ThreadStatic] private static string? pendingScreenshot;
    [ThreadStatic] private static DesktopBackend? running;


    /// <summary>Managed bytes allocated by drawing (cameras, effects, interface, audio) since the 10th frame of the last run; saving a screenshot is not counted.</summary>
    public static long DrawAllocatedBytes { get; private set; }

    /// <summary>How many frames after the 10th of the last run allocated anything while drawing (first uses of a mesh, text, glyph or texture).</summary>
    public static int DrawAllocatingFrames { get; private set; }

    /// <summary>Frames after the 10th of the last run that loaded a scene (they draw all of it once, first uses included), and what their drawing allocated.</summary>
    public static int DrawLoadFrames { get; private set; }

    /// <inheritdoc cref="DrawLoadFrames"/>
    public static long DrawLoadFrameBytes { get; private set; }

    /// <summary>Frames of play (not loading a scene) after the 10th of the last run whose drawing allocated, and how much: 0 once every first use is done at a load.</summary>
    public static int DrawPlayAllocatingFrames { get; private set; }

    /// <inheritdoc cref="DrawPlayAllocatingFrames"/>
    public static long DrawPlayAllocatedBytes { get; private set; }

    /// <summary>How many frames at the end of the last run drew without allocating: the steady state a frame of play must keep.</summary>
    public static int DrawSteadyFrames { get; private set; }

    /// <summary>The mesh draw calls (instanced ones counting once) the world's cameras made in the last frame.</summary>
    public static int LastFrameDrawCalls { get; private set; }

    /// <summary>
    /// Whether the running window has the source's sound started on the sound device (after its delay,
    /// until it stops or plays out): null when no window runs or there is no sound device (the game is
    /// silent), else true or false. Updated once a frame, after drawing.
    /// </summary>
    public static bool? IsSounding(AudioSource source)
    {
        var audio = running?.Audio;
        if (audio == null || !audio.Ready) return null;
        return audio.IsSounding(source);
    }

    /// <summary>Asks the running window to save the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public static void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>Opens the window and runs the world until the window closes or an exit option fires; returns the exit code.</summary>
    public static int Run(GameWorld world, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayCheck.Missing() is { } why)
        {
            Console.Error.WriteLine($"No display is available ({why}): the window cannot open. Run with --headless, or under xvfb-run.");
            return 1;
        }
        string content = options.ContentRoot ?? ContentFolder.Find();

        NativeLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        DisplayCheck.ReleaseProbe();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }
        try
        {
            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
            // Full screen is a borderless window over the whole monitor at its own resolution: switching
            // the monitor to a 540 × 960 video mode would stretch the picture or fail on most screens.
            if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            NativePrelink.Start(world.LogSink);
            using var backend = new DesktopBackend(content);
            WindowServices.Register(world);
            running = backend;
            return Loop(world, options, backend);
        }
        finally
        {
            running = null;
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameWorld world, DesktopOptions options, DesktopBackend backend)
    {
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frames = 0;
        double gameSeconds = 0;
        DrawAllocatedBytes = 0;
        DrawAllocatingFrames = 0;
        DrawSteadyFrames = 0;
        DrawLoadFrames = DrawPlayAllocatingFrames = 0;
        DrawLoadFrameBytes = DrawPlayAllocatedBytes = 0;
        int failedScreenshots = 0;
        bool earlyTaken = false;
        var starts = new SceneStartTimes();
        starts.Attach(world);
        bool loadedNow = false;
        world.Scenes.SceneLoaded += _ => loadedNow = true;
        while (!Raylib.WindowShouldClose())
        {
            long frameStart = clock.ElapsedTicks;
            long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            world.ScreenWidth = w;
            world.ScreenHeight = h;
            InputFeeder.Feed(world.Input, h);
            float dt = (float)((frameStart - last) / (double)Stopwatch.Frequency);
            last = frameStart;
            long updateStart = clock.ElapsedTicks;
            world.Frame(options.FixedFrameTime > 0f ? options.FixedFrameTime : frames == 0 ? 1f / 60f : Math.Min(dt, 0.25f));
            double updateMs = (clock.ElapsedTicks - updateStart) * 1000.0 / Stopwatch.Frequency;
            frames++;
            // Game time, as the engine counted it (scaled and capped per frame): a slow window shows the
            // same moment of the game as a headless run of the same length. A frame with time stopped
            // (a video ad waiting, a debug pause) counts its real length instead, so a pause cannot hold
            // the window open for ever.
            var t = world.Time;
            gameSeconds += t.DeltaTime > 0f ? t.DeltaTime : Math.Min(t.UnscaledDeltaTime, t.MaximumDeltaTime);
            bool exitNow = (options.ExitAfterSeconds > 0 && gameSeconds >= options.ExitAfterSeconds - 1e-4)
                || (options.ExitAfterFrames > 0 && frames >= options.ExitAfterFrames);

            long before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            LastFrameDrawCalls = 0;
            if (options.DrawInstead == null || !options.DrawInstead(rw, rh))
            {
                // The frame that loads a scene draws all of it, in view or not (the picture is the same): every
                // mesh, material and shader of the scene is drawn once before its first frame of play, where
                // the camera has moved to its own view and the driver would otherwise meet them for the first time.
                backend.Draw(world, rw, rh, options.InstancedDraws, wholeScene: loadedNow);
                LastFrameDrawCalls = backend.DrawCalls;
            }
            long drawn = GC.GetAllocatedBytesForCurrentThread() - before;
            string? shot = pendingScreenshot;
            if (!earlyTaken && !string.IsNullOrEmpty(options.EarlyScreenshotPath) && gameSeconds >= options.EarlyScreenshotSeconds - 1e-4)
            {
                earlyTaken = true;
                shot = options.EarlyScreenshotPath;
            }
            if (exitNow && !string.IsNullOrEmpty(options.ScreenshotPath)) shot = options.ScreenshotPath;
            if (shot != null)
            {
                pendingScreenshot = null;
                if (!SaveScreenshot(shot)) failedScreenshots++; // a one-off (file name, log line), not part of drawing a frame
            }
            before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            backend.Audio.Update(world);
            drawn += GC.GetAllocatedBytesForCurrentThread() - before;
            if (frames > 10)
            {
                DrawAllocatedBytes += drawn;
                if (drawn > 0) { DrawAllocatingFrames++; DrawSteadyFrames = 0; }
                else DrawSteadyFrames++;
                if (loadedNow)
                {
                    DrawLoadFrames++;
                    DrawLoadFrameBytes += drawn;
                }
                else if (drawn > 0)
                {
                    DrawPlayAllocatingFrames++;
                    DrawPlayAllocatedBytes += drawn;
                }
            }
            // The frame that loaded a scene is long anyway: collecting the garbage of the load (and of the
            // level warm-up) here keeps that collection out of the scene's first frames of play.
            if (loadedNow)
            {
                loadedNow = false;
                GC.Collect();
            }
            double frameMs = (clock.ElapsedTicks - frameStart) * 1000.0 / Stopwatch.Frequency;
            starts.Frame(frameMs, updateMs, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore);
            options.FrameFinished?.Invoke(frameMs);
            if (exitNow) break;
        }
        foreach (var line in starts.Lines()) Log.Info(line);
        // Drawing is meant to allocate nothing once running. A frame that loads a scene draws all of it
        // once (first uses of its meshes, texts and textures), so what it allocates is counted apart from
        // the frames of play, which should allocate nothing; new text characters (atlas rebuilds) are the
        // expected exception, so this is a note, not an error. A steady per-frame allocation shows as
        // nearly every frame allocating and no allocation-free run at the end.
        string steady = DrawSteadyFrames > 0 ? $"steady state: 0 bytes over the last {DrawSteadyFrames} frames" : "no steady state: the last frame still allocated";
        Log.Info($"Drawing allocated {DrawAllocatedBytes} managed bytes over {Math.Max(0, frames - 10)} frames after the first 10, in {DrawAllocatingFrames} of them: {DrawLoadFrameBytes} in {DrawLoadFrames} scene-load frame(s), {DrawPlayAllocatedBytes} in {DrawPlayAllocatingFrames} frame(s) of play; {steady}");
        if (failedScreenshots > 0)
        {
            Log.Error($"{failedScreenshots} screenshot(s) could not be written; see the log");
            return 1;
        }
        return 0;
    }

    /// <summary>Saves the frame drawn so far as a PNG; false (logged) when the file cannot be written.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {LogText.Quote(path)}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8); // the screen is opaque, whatever its alpha channel holds
        bool ok = Raylib.ExportImage(image, path) && File.Exists(path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {LogText.Quote(path)}");
        else Log.Error($"The screenshot could not be written to {LogText.Quote(path)}");
        return ok;
    }
}

/// <summary>Everything on the GPU and the sound device for one window: shaders, meshes, textures, fonts, renderers, audio.</summary>
internal sealed class DesktopBackend : IDisposable
{
    private readonly ShaderLibrary shaders;
    private readonly GpuMeshCache meshes;
    private readonly TextureCache textures;
    private readonly FontBank fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly List<Camera> cameras = new();
    public readonly AudioPlayer Audio;

    /// <summary>The mesh draw calls of the last <see cref="Draw"/>, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    public DesktopBackend(string content)
    {
        shaders = new ShaderLibrary(content);
        meshes = new GpuMeshCache(content);
        textures = new TextureCache(content);
        fonts = new FontBank(content);
        scene = new SceneRenderer(shaders, meshes, textures, fonts);
        ui = new UiRenderer(textures, fonts);
        Audio = new AudioPlayer();
    }

    public void Draw(GameWorld world, int width, int height, bool instanced, bool wholeScene = false)
    {
        scene.Instancing = instanced;
        scene.WholeScene = wholeScene;
        DrawCalls = 0;
        var reg = world.GetSystem<RenderRegistry>();
        var uiList = world.GetService<UiDrawList>();
        if (reg != null) scene.CollectText(reg);
        if (uiList != null) ui.CollectText(uiList);
        fonts.RefreshAll();

        if (reg == null || reg.Cameras.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else
        {
            reg.GetCamerasInDepthOrder(cameras);
            float time = world.Time.Time;
            for (int i = 0; i < cameras.Count; i++)
            {
                scene.Render(cameras[i], reg, width, height, time);
                DrawCalls += scene.DrawCalls;
            }
        }
        if (uiList != null) ui.Draw(uiList, width, height);
    }

    public void Dispose()
    {
        Audio.Dispose();
        scene.Dispose();
        fonts.Dispose();
        textures.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }
}
