using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>Options of a <see cref="HeadlessHost"/>: in-memory preferences and rethrown faults unless told otherwise.</summary>
public sealed class HeadlessOptions : EngineOptions
{
    /// <summary>Length of one frame in seconds.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs after the engine is wired and before any scene loads (the game's setup goes here).</summary>
    public Action<GameWorld>? Configure { get; set; }

    public HeadlessOptions()
    {
        InMemoryPreferences = true;
        RethrowExceptions = true;
        LogSink = new MemoryLogSink();
    }
}

/// <summary>
/// Runs a world without a window at a fixed frame time, with scripted pointer and keys: tests and
/// tools drive the game through it. The pointer is the mouse as touch 0; its state is handed to
/// the world's input before each frame, exactly as the desktop backend does.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool pointerDown;
    private Vector2 pointer;
    private readonly List<Key> releaseAfterFrame = new();

    public GameWorld World { get; }
    public float FrameTime { get; }

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        if (!(options.FrameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(options), options.FrameTime, "The frame time must be above 0");
        FrameTime = options.FrameTime;
        World = EngineBootstrap.CreateWorld(options);
        options.Configure?.Invoke(World);
    }

    /// <summary>The memory log when the options kept the default one.</summary>
    public MemoryLogSink? Log => World.LogSink as MemoryLogSink;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.MakeCurrent();
            World.Input.SetPointer(pointerDown, pointer);
            World.Frame(FrameTime);
            if (releaseAfterFrame.Count > 0)
            {
                foreach (var k in releaseAfterFrame) World.Input.SetKey(k, false);
                releaseAfterFrame.Clear();
            }
        }
    }

    /// <summary>Runs as many frames as it takes for <paramref name="seconds"/> of frame time to pass.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false when the time runs out first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        int limit = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            World.MakeCurrent();
            if (condition()) return true;
            Step(1);
        }
        World.MakeCurrent();
        return condition();
    }

    // ---- the finger ------------------------------------------------------------------------------

    /// <summary>Puts the finger down at a screen position (pixels, origin bottom-left); takes effect next frame.</summary>
    public void Down(Vector2 position)
    {
        pointerDown = true;
        pointer = position;
    }

    public void Move(Vector2 position) => pointer = position;

    public void Up() => pointerDown = false;

    /// <summary>Down for one frame at the position, then up for one frame.</summary>
    public void Tap(Vector2 position)
    {
        Down(position);
        Step(1);
        Up();
        Step(1);
    }

    /// <summary>Holds the key for the next frame and releases it after that frame.</summary>
    public void PressKey(Key key)
    {
        World.Input.SetKey(key, true);
        releaseAfterFrame.Add(key);
    }

    public void HoldKey(Key key, bool down) => World.Input.SetKey(key, down);

    /// <summary>Loads a scene by name at once (the old scene's objects get their disable and destroy steps).</summary>
    public void LoadScene(string name)
    {
        World.MakeCurrent();
        World.Scenes.LoadSceneNow(name);
    }

    public void Dispose() => EngineBootstrap.Shutdown(World);
}
