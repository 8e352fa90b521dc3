using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.RenderCheck;

/// <summary>
/// The benchmark picture as the game fills the screen: a track board and a sea plane under 78 lit
/// meshes along the track, 4 of them outlined, 600 particles and the fog pass.
/// </summary>
internal static class BenchScene
{
    /// <summary>
    /// Builds the scene; <paramref name="leaveOut"/> may name parts to leave out ("fog", "particles", or "jet" to add the water jet along the spray,
    /// "outlines", "meshes", "ground": the board and the sea, leaving 80 meshes) to see what each costs, and "unshared" to give every
    /// mesh its own material copy (no instanced draws: the worst case).
    /// </summary>
    public static SceneObject? Build(GameWorld world, string leaveOut = "")
    {
        SceneObject? scenery = null;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 7.5f, -9f);
        camObj.Transform.EulerAngles = new Vector3(28, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = TestScene.Sky;
        cam.farClipPlane = 120f;
        if (!leaveOut.Contains("fog"))
        {
            var fx = camObj.AddComponent<ImageEffect>();
            if (leaveOut.Contains("effectapi"))
            {
                // The same fog pass run the way game components run theirs: OnRenderImage and Graphics.Blit.
                fx.Enabled = false;
                camObj.AddComponent<BlitFog>().effect = fx;
            }
            var fog = camObj.AddComponent<FogDriver>();
            fog.effect = fx;
            fog.startDistance = 20f;
            fog.globalDensity = 3f;
            fog.heightScale = 6f;
            fog.fogColor = TestScene.FogColor;
        }
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -35, 0);

        string[] shapes = { "Cube", "Sphere", "Cylinder", "Capsule", "Cone", "Torus" };
        var mats = new[]
        {
            new Material("lit") { color = Color.FromBytes(0xFF, 0x7E, 0xB6) },
            new Material("lit") { color = Color.FromBytes(0x5E, 0xD6, 0x4A) },
            new Material("lit") { color = Color.FromBytes(0x4A, 0x7B, 0xF0) },
            new Material("lit") { color = Color.FromBytes(0xFF, 0xD2, 0x3F) },
        };
        bool ground = !leaveOut.Contains("ground");
        if (ground && !leaveOut.Contains("meshes"))
        {
            var board = new SceneObject("Board");
            board.Transform.Position = new Vector3(0, -0.25f, 40);
            board.Transform.LocalScale = new Vector3(14, 0.5f, 90);
            var br = board.AddComponent<MeshRenderer>();
            br.sharedMaterial = new Material("lit") { color = Color.FromBytes(0xF2, 0xE6, 0xD0) };
            var sea = new SceneObject("Sea");
            sea.Transform.Position = new Vector3(0, -1.2f, 40);
            sea.Transform.LocalScale = new Vector3(20, 1, 20);
            var sr = sea.AddComponent<MeshRenderer>();
            sr.mesh = "Plane";
            sr.sharedMaterial = new Material("water") { color = Color.FromBytes(0x46, 0xB7, 0xE8) };
        }
        for (int i = ground ? 2 : 0; i < (leaveOut.Contains("meshes") ? 0 : 80); i++)
        {
            var o = new SceneObject("Mesh" + i);
            o.Transform.Position = new Vector3((i % 8 - 3.5f) * 1.6f, 0.6f, 2f + (i / 8) * 5f);
            o.Transform.EulerAngles = new Vector3(0, i * 23f, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = shapes[i % shapes.Length];
            r.sharedMaterial = leaveOut.Contains("unshared") ? new Material(mats[i % mats.Length]) : mats[i % mats.Length];
            if (i % 20 == 3 && !leaveOut.Contains("outlines")) o.AddComponent<Outline>().outlineColor = Color.FromBytes(0xFF, 0xF0, 0x30);
        }
        if (leaveOut.Contains("scenery")) scenery = BenchScenery.Add(world, leaveOut);
        if (leaveOut.Contains("particles")) return scenery;
        var spray = TestScene.Spray(new Vector3(0, 1.2f, -0.2f), new Vector3(-27, 0, 0), 600);
        if (!leaveOut.Contains("jet")) return scenery;
        // "jet": the game's water jet drawn along the spray (four pieces of body and shine strips at most).
        var jet = spray.SceneObject.AddComponent<Drenchfall.Game.WaterJet>();
        jet.stream = spray;
        jet.body = JetCheck.Line(spray.SceneObject, "JetBody", "builtin/tube");
        jet.shine = JetCheck.Line(spray.SceneObject, "JetShine", "builtin/glint");
        return scenery;
    }
}

/// <summary>Runs an image effect's fog pass through <see cref="IImageEffect"/> and <see cref="Graphics.Blit(RenderImage, RenderImage, Material?, int)"/>.</summary>
internal sealed class BlitFog : Behaviour, IImageEffect
{
    public ImageEffect? effect;

    public void OnRenderImage(RenderImage source, RenderImage destination) => Graphics.Blit(source, destination, effect!.Properties, effect.pass);
}
