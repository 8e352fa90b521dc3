using System.Globalization;
using System.Numerics;
using System.Text;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>A frame-by-frame trace of a seeded autopilot run, to check that a repeat gives the same frames; shared by the test and the tools.</summary>
internal static class RepeatableRun
{
    /// <summary>Plays a level with the autopilot and writes, each frame, the player's and the track's poses and every rigidbody's position.</summary>
    internal static List<string> Trace(int level, int seed, float frameTime, float seconds)
    {
        using var host = Start(level, seed, frameTime);
        return Trace(host, level, seconds);
    }

    /// <summary>A host with the level loaded and the autopilot attached, seeded as <see cref="WaterAutopilotRun"/> seeds it.</summary>
    internal static HeadlessHost Start(int level, int seed, float frameTime)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed * 31 + level, InMemoryPreferences = true, FrameTime = frameTime, RethrowExceptions = false });
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        Autopilot.Attach(host.World, seed * 1000 + level);
        return host;
    }

    /// <summary>Plays <paramref name="host"/>'s level until it is won or <paramref name="seconds"/> have passed, one line per frame.</summary>
    internal static List<string> Trace(HeadlessHost host, int level, float seconds)
    {
        var frames = new List<string>();
        var sb = new StringBuilder();
        var bodies = new List<Rigidbody>();
        host.RunUntil(() =>
        {
            sb.Clear();
            Append(sb, SceneObject.Find("Player")?.Transform.Position);
            Append(sb, SceneObject.Find("MainContainer")?.Transform.Position);
            var scene = GameWorld.Current.Scenes.ActiveScene;
            for (int r = 0; r < scene.RootCount; r++)
            {
                bodies.Clear();
                scene.GetRoot(r).GetComponentsInChildren(bodies, true);
                foreach (var rb in bodies)
                {
                    sb.Append(rb.SceneObject.Name).Append(':');
                    Append(sb, rb.Position);
                    Append(sb, rb.Velocity);
                    Append(sb, rb.AngularVelocity);
                    var q = rb.Transform.Rotation;
                    Append(sb, new Vector3(q.X, q.Y, q.Z));
                }
            }
            frames.Add(sb.ToString());
            return Constants.GetGameLevel() != level;
        }, seconds);
        return frames;
    }

    /// <summary>A short hash of a trace (FNV-1a over its frames), equal for equal traces.</summary>
    internal static string Fingerprint(List<string> frames)
    {
        ulong h = 14695981039346656037UL;
        foreach (var f in frames)
            foreach (char c in f) { h ^= c; h *= 1099511628211UL; }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void Append(StringBuilder sb, Vector3? v)
    {
        if (v is not { } p) { sb.Append("- "); return; }
        sb.Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
          .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
          .Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append(' ');
    }
}
