/*
 * Checks the fog pass without a graphics backend. RecordingBlitter notes each pass the fog asks
 * for, so the tests read the pass number and the values set on the material instead of rendered
 * pixels. FogCamera supplies a camera with round numbers, and Images a source and an empty
 * destination. One test calls the corner geometry directly, most go through DrawFog, and the last
 * loads the real level scene to see that its camera carries the fog.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Testing;

namespace Drenchfall.Game.Tests;

/// <summary>The camera's fog pass: its camera geometry, its pass choice, the switch and the level scene's fog.</summary>
public sealed class FogTests
{
    /// <summary>Stands in for the backend: pictures are pixel arrays; records every pass and copies when there is no material.</summary>
    private sealed class RecordingBlitter : IImageBlitter
    {
        public readonly List<(Material? Material, int Pass)> Calls = new();

        /// <summary>
        /// With a material nothing is drawn and the destination stays as it was; only a pass
        /// without one copies pixels. The destination must be at least as large as the source.
        /// </summary>
        public void Blit(RenderImage source, RenderImage destination, Material? material, int pass)
        {
            Calls.Add((material, pass));
            if (material == null) ((uint[])source.Native!).CopyTo((uint[])destination.Native!, 0);
        }
    }

    private static (RenderImage Source, RenderImage Destination) Images(IImageBlitter b)
    {
        // Twelve pixels fill a 4 by 3 image. Each gets a different value, so a copy can't be
        // mistaken for the zeroed destination.
        var pixels = new uint[12];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = 0xFF000000u | (uint)(i * 0x10305);
        return (new RenderImage(b, 4, 3) { Native = pixels }, new RenderImage(b, 4, 3) { Native = new uint[12] });
    }

    /// <summary>A camera at 60° field of view, near 0.5, far 50, on a 4:3 screen, looking along +z.</summary>
    private static (SceneObject Camera, MyGlobalFog Fog) FogCamera(TestWorld w)
    {
        // The fog takes its aspect ratio from the screen size: 800 / 600 is 1.3333.
        w.World.ScreenWidth = 800;
        w.World.ScreenHeight = 600;
        var o = new SceneObject("Main Camera");
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 50f;
        var fog = o.AddComponent<MyGlobalFog>();
        return (o, fog);
    }

    /// <summary>
    /// The first three values of a row, which hold one corner's vector. Any index other than 0 to 2
    /// gives the last row.
    /// </summary>
    private static Vector3 Row(Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        2 => new Vector3(m.M31, m.M32, m.M33),
        _ => new Vector3(m.M41, m.M42, m.M43),
    };

    [Fact]
    public void CornerVectorsReachTheFarPlaneCornersInOrder()
    {
        // The field of view is vertical, so half of it, 30°, gives h = 0.57735. At distance 50 the
        // far plane reaches 28.87 up and 38.49 to the side, and the length of (38.49, 28.87, 50)
        // is 69.389. Times near / far, 0.01, that is 0.69389 on the near plane.
        MyGlobalFog.FrustumCorners(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0.5f, 50f, 60f, 1.333333f, out var m, out float scale);
        float h = MathF.Tan(MathF.PI / 6f);
        Assert.Equal(0.57735f, h, 4);
        Assert.Equal(0.69389f, scale * 0.5f / 50f, 4); // the near-plane top-left vector's length
        Assert.Equal(69.389f, scale, 2);
        // Each corner points at its far-plane corner: forward component = far, sides = far × h (× aspect).
        var expected = new[]
        {
            new Vector3(-50f * h * 1.333333f, 50f * h, 50f), // top-left
            new Vector3(50f * h * 1.333333f, 50f * h, 50f),  // top-right
            new Vector3(50f * h * 1.333333f, -50f * h, 50f), // bottom-right
            new Vector3(-50f * h * 1.333333f, -50f * h, 50f), // bottom-left
        };
        for (int i = 0; i < 4; i++)
        {
            var row = Row(m, i);
            Assert.Equal(scale, row.Length(), 3);
            Assert.True(Vector3.Distance(expected[i], row) < 1e-3f, $"corner {i}: {row} instead of {expected[i]}");
        }
        // The fourth column carries nothing and must stay zero.
        Assert.Equal(0f, m.M14); Assert.Equal(0f, m.M24); Assert.Equal(0f, m.M34); Assert.Equal(0f, m.M44);
    }

    [Fact]
    public void DrawFogSendsTheCameraGeometryAndParameters()
    {
        using var w = new TestWorld();
        var (o, fog) = FogCamera(w);
        o.Transform.Position = new Vector3(1f, 8f, -8f);
        // A quarter turn shows that the corners follow the camera's rotation; unturned, world and
        // camera axes would be the same.
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // looking along +x
        fog.startDistance = 20f;
        fog.globalDensity = 3f;
        fog.height = 1.5f;
        fog.heightScale = 4f;
        fog.globalFogColor = new Color(0.9f, 0.95f, 1f, 1f);
        var b = new RecordingBlitter();
        var (src, dst) = Images(b);

        fog.DrawFog(src, dst);

        Assert.Equal(0.5f, fog.CAMERA_NEAR);
        Assert.Equal(50f, fog.CAMERA_FAR);
        Assert.Equal(60f, fog.CAMERA_FOV);
        Assert.Equal(800f / 600f, fog.CAMERA_ASPECT_RATIO, 5);
        var (mat, pass) = Assert.Single(b.Calls);
        Assert.Same(fog.fogMaterial, mat);
        Assert.Equal("fog", mat!.Shader);
        Assert.Equal(0, pass);
        var corners = mat.GetMatrix("_FrustumCornersWS");
        var topLeft = Row(corners, 0);
        Assert.Equal(69.389f, topLeft.Length(), 2);
        Assert.Equal(50f, topLeft.X, 3);      // forward is +x now
        Assert.True(topLeft.Z > 0f && topLeft.Y > 0f, $"top-left {topLeft}: left of +x is +z, top is +y");
        Assert.Equal(new Vector4(1f, 8f, -8f, 0f), mat.GetVector("_CameraWS"));
        var start = mat.GetVector("_StartDistance");
        // x is the inverse of the start distance, 1 / 20 = 0.05. y is what remains of the corner's
        // length beyond it, 69.389 - 20 = 49.389.
        Assert.Equal(1f / 20f, start.X, 6);
        Assert.Equal(topLeft.Length() - 20f, start.Y, 3);
        // Height goes in as it is and the scale as its inverse, 1 / 4 = 0.25.
        Assert.Equal(new Vector4(1.5f, 0.25f, 0f, 0f), mat.GetVector("_Y"));
        // The density is divided by 100 on its way to the shader: 3 becomes 0.03.
        Assert.Equal(0.03f, mat.GetFloat("_GlobalDensity"), 6);
        Assert.Equal(new Vector4(0.9f, 0.95f, 1f, 1f), mat.GetVector("_FogColor"));
    }

    [Fact]
    public void SwitchedOffTheFogCopiesThePictureThrough()
    {
        using var w = new TestWorld();
        var (_, fog) = FogCamera(w);
        // Even when off, the effect has to fill the destination, so one pass without a material is
        // expected. The fog material isn't created at all.
        fog.bEnableFog = false;
        var b = new RecordingBlitter();
        var (src, dst) = Images(b);

        ((IImageEffect)fog).OnRenderImage(src, dst);

        var (mat, _) = Assert.Single(b.Calls);
        Assert.Null(mat);
        Assert.Null(fog.fogMaterial);
        Assert.Equal((uint[])src.Native!, (uint[])dst.Native!);
    }

    [Theory]
    [InlineData(FogMode.AbsoluteYAndDistance, 0)]
    [InlineData(FogMode.AbsoluteY, 1)]
    [InlineData(FogMode.Distance, 2)]
    [InlineData(FogMode.RelativeYAndDistance, 3)]
    public void TheFogModeChoosesOnlyTheShaderPass(FogMode mode, int pass)
    {
        using var w = new TestWorld();
        var (_, fog) = FogCamera(w);
        var b = new RecordingBlitter();
        var (src, dst) = Images(b);
        // The first draw uses the mode a new fog starts with, which is pass 0, and sets the values
        // to compare with.
        fog.DrawFog(src, dst);
        var first = fog.fogMaterial!;
        // Copied out now because the second draw writes to the same material object; reading them
        // later would compare the new values with themselves.
        var before = (first.GetMatrix("_FrustumCornersWS"), first.GetVector("_StartDistance"), first.GetVector("_Y"), first.GetFloat("_GlobalDensity"));

        fog.fogMode = mode;
        fog.DrawFog(src, dst);

        Assert.Equal(2, b.Calls.Count);
        Assert.Equal(0, b.Calls[0].Pass);
        Assert.Equal(pass, b.Calls[1].Pass);
        Assert.Same(first, b.Calls[1].Material); // the material is made once and reused
        Assert.Equal(before, (first.GetMatrix("_FrustumCornersWS"), first.GetVector("_StartDistance"), first.GetVector("_Y"), first.GetFloat("_GlobalDensity")));
    }

    [Fact]
    public void AFogFrameAllocatesNothingOnceRunning()
    {
        using var w = new TestWorld();
        var (o, fog) = FogCamera(w);
        fog.skyBlend = 0.5f;
        var b = new RecordingBlitter();
        // Room for all 202 recorded calls, so the list never grows inside the measured window and
        // adds an allocation that isn't the fog's.
        b.Calls.Capacity = 512;
        var (src, dst) = Images(b);
        // The first draws create the material and its entries, so they stay outside the
        // measurement.
        fog.DrawFog(src, dst);
        fog.DrawFog(src, dst);
        Assert.Equal(0, AllocationWindow.Measure(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // The camera moves each frame, so the values sent to the material really change.
                o.Transform.Position = new Vector3(0f, 8f, i * 0.1f);
                fog.DrawFog(src, dst);
            }
        }));
    }

    [Fact]
    public void TheFogColourLeansTowardsTheSkyByTheBlend()
    {
        using var w = new TestWorld();
        var (o, fog) = FogCamera(w);
        o.GetComponent<Camera>()!.backgroundColor = new Color(0.2f, 0.6f, 1f, 1f);
        fog.globalFogColor = new Color(1f, 1f, 1f, 1f);
        fog.skyBlend = 0.5f;
        var (src, dst) = Images(new RecordingBlitter());
        fog.DrawFog(src, dst);
        var c = fog.fogMaterial!.GetVector("_FogColor");
        // Halfway from sky to white: red (0.2 + 1) / 2 = 0.6, green (0.6 + 1) / 2 = 0.8. Blue and
        // alpha are 1 on both sides.
        Assert.Equal(0.6f, c.X, 5);
        Assert.Equal(0.8f, c.Y, 5);
        Assert.Equal(1f, c.Z, 5);
        Assert.Equal(1f, c.W, 5);
    }

    [Fact]
    public void TheLevelCameraDrawsTheFog()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 3,
            Configure = w => GameSetup.Configure(w, new GameOptions { AdsReady = false }),
        });
        try
        {
            // Loads the level scene directly, without the boot scene or a tap, since only its
            // camera matters.
            host.LoadScene("MyGame");
            host.Step(2);
            var cam = Camera.main!;
            var fog = cam.GetComponent<MyGlobalFog>();
            Assert.NotNull(fog);
            Assert.True(fog!.IsActiveAndEnabled && fog.bEnableFog);
            Assert.Equal("fog", fog.fogShader);
            // Clear up to the player (about 12 units ahead of the camera), hazy towards the end of the track.
            Assert.InRange(fog.startDistance, 14f, 60f);
            Assert.True(fog.globalDensity > 0f);
        }
        finally
        {
            // Cleared in a finally, so a failed check doesn't leave this scene's singletons to the
            // next test. The host is disposed after this, when the method ends.
            Singleton<UIManager>.Clear();
            Singleton<ContextManager>.Clear();
            Singleton<Localization>.Clear();
        }
    }
}
