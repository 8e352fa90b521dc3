using System.Numerics;
using System.Text.Json;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;
using Drenchfall.Game;

namespace Drenchfall.RenderCheck;

/// <summary>
/// The game's water jet on its own: a nozzle spraying at a wall 10 units ahead, seen from behind and
/// above as in play, drawn for a second and a half. Writes the picture and, for the window test, the
/// screen points of the nozzle, of the water's path (from the launch speed and gravity alone, not from
/// the particles) and beside it, and the jet's colour.
/// </summary>
internal static class JetCheck
{
    /// <summary>Points sampled along the path (one more than this).</summary>
    public const int Samples = 60;

    public static readonly Color Near = Color.FromBytes(0x1E, 0x7C, 0xFF), Far = Color.FromBytes(0x3C, 0xB4, 0xFF);

    public static int Run(string png, string probesFile)
    {
        using var world = new GameWorld(1);
        world.MakeCurrent();
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 7f, -6f);
        camObj.Transform.EulerAngles = new Vector3(32, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Color.FromBytes(0xFF, 0xF4, 0xE0); // the cream track
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -35, 0);

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, 10.25f);
        wall.AddComponent<BoxCollider>().size = new Vector3(8, 3, 0.5f);

        var nozzle = new SceneObject("Nozzle");
        nozzle.Transform.Position = new Vector3(0, 2.15f, 0.8f);
        nozzle.Transform.EulerAngles = new Vector3(-2, 0, 0);
        var stream = nozzle.AddComponent<ParticleSystem>();
        stream.playOnAwake = true; stream.emitting = true; stream.emissionRate = 300; stream.maxParticles = 800;
        stream.startLifetime = 1.2f; stream.startSpeed = 15f; stream.startSize = 0.2f; stream.gravityModifier = 0.5f;
        stream.shapeAngle = 1.8f; stream.shapeRadius = 0.07f; stream.simulationSpace = ParticleSystemSimulationSpace.World;
        stream.collisionEnabled = true; stream.killOnCollision = true; stream.bounce = 0f;
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Near, 0f), new GradientColorKey(Far, 0.5f), new GradientColorKey(Far, 0.8f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        stream.colorOverLifetime = g;
        stream.material = new Material("particle") { color = new Color(1, 1, 1, 0x8C / 255f) }; // as the game's drops over the jet
        var jet = nozzle.AddComponent<WaterJet>();
        jet.stream = stream;
        jet.body = Line(nozzle, "JetBody", "builtin/tube");
        jet.shine = Line(nozzle, "JetShine", "builtin/glint");

        // Frames as in play at 60 a second, however slowly they are really drawn: the water leaves in clumps.
        var options = new DesktopOptions { ScreenshotPath = png, ExitAfterSeconds = 1.5, TargetFps = 60, VSync = false, FixedFrameTime = 1f / 60f };
        int code = DesktopRunner.Run(world, options);

        // The path of a drop from the nozzle with the stream's speed and gravity, up to the wall.
        var probes = new Dictionary<string, int[]>();
        int h = world.ScreenHeight;
        int[] Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new[] { (int)MathF.Round(s.X), (int)MathF.Round(h - s.Y) }; }
        var start = nozzle.Transform.Position;
        var v = nozzle.Transform.Forward * stream.startSpeed;
        var gravity = new Vector3(0, -9.81f * stream.gravityModifier, 0);
        float tHit = (10f - start.Z) / v.Z;
        for (int i = 0; i <= Samples; i++)
        {
            float t = tHit * (0.04f + 0.92f * i / Samples);
            var p = start + v * t + gravity * (0.5f * t * t);
            probes[$"path{i}"] = Screen(p);
            probes[$"beside{i}"] = Screen(p + new Vector3(1.2f, 0, 0));
        }
        probes["nozzle"] = Screen(start);
        probes["colour"] = new int[] { Near.R8, Near.G8, Near.B8 };
        probes["jetPoints"] = new[] { jet.PointCount };
        probes["samples"] = new[] { Samples };
        File.WriteAllText(probesFile, JsonSerializer.Serialize(probes));
        return code;
    }

    internal static LineRenderer Line(SceneObject parent, string name, string texture)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var line = o.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.sharedMaterial = new Material("unlit") { mainTexture = texture };
        return line;
    }
}
