using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.RenderCheck;

/// <summary>
/// The picture the window smoke test checks: a stretch of track over the sea, lit shapes (some sharing
/// a material, drawn instanced), a glossy red obstacle, a door with an outline, a gauge half full of
/// water, a spray of particles coloured over their life, a beam with a scrolling striped texture, a 3D
/// label, an overlay camera, fog in the distance (behind two plain passes), and an interface with
/// English and Chinese text, fills, a sprite, a turned bar and a clipped panel. Also records where on
/// screen its probe points land (through the engine's camera math) so the test can look there.
/// </summary>
internal static class TestScene
{
    public static readonly Color Sky = Color.FromBytes(0x7F, 0xD3, 0xF5);
    public static readonly Color FogColor = Color.FromBytes(0xB8, 0xE6, 0xF8);

    public static Camera Build(GameWorld world, bool withInterface)
    {
        RenderSettings.ambientLight = new Color(0.62f, 0.64f, 0.7f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 7.5f, -9f);
        camObj.Transform.EulerAngles = new Vector3(28, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        cam.farClipPlane = 120f;
        // Two plain passes before the fog: the fog, third in the chain, must still read the scene's depth.
        camObj.AddComponent<ImageEffect>().shader = "copy";
        camObj.AddComponent<ImageEffect>().shader = "copy";
        var fog = camObj.AddComponent<ImageEffect>();
        fog.shader = "fog";
        fog.pass = 0;
        var fogDriver = camObj.AddComponent<FogDriver>();
        fogDriver.effect = fog;
        fogDriver.startDistance = 20f;
        fogDriver.globalDensity = 3f;
        fogDriver.height = 1f;
        fogDriver.heightScale = 6f;
        fogDriver.fogColor = FogColor;

        // An overlay camera on top (depth-only clear) that alone draws layer 5: keeps the picture below.
        cam.cullingMask = ~(1 << 5);
        var overlayObj = new SceneObject("Overlay Camera");
        overlayObj.Transform.Position = camObj.Transform.Position;
        overlayObj.Transform.Rotation = camObj.Transform.Rotation;
        var overlay = overlayObj.AddComponent<Camera>();
        overlay.depth = 1;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.cullingMask = 1 << 5;
        var gem = Mesh("OverlayGem", "Sphere", new Vector3(2.2f, 2.4f, -2.5f), new Vector3(0.8f, 0.8f, 0.8f), new Material("unlit") { color = Color.FromBytes(0xFF, 0x40, 0xE0) });
        gem.SceneObject.Layer = 5;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>().intensity = 1.05f;

        var sea = Mesh("Sea", "Plane", new Vector3(0, -1.2f, 40), new Vector3(20, 1, 20), new Material("water") { color = Color.FromBytes(0x1E, 0x9C, 0xE0) });
        sea.sharedMaterial!.SetColor("_FresColor", Color.FromBytes(0x7F, 0xD3, 0xF5));

        var board = new Material("lit", "Board") { color = Color.FromBytes(0xFF, 0xE3, 0x9A) };
        var border = new Material("lit", "Border") { color = Color.FromBytes(0xFF, 0xF6, 0xE0) };
        Mesh("Board", "Cube", new Vector3(0, -0.25f, 40), new Vector3(7, 0.5f, 90), board);
        Mesh("BorderL", "Cube", new Vector3(-3.7f, 0, 40), new Vector3(0.4f, 0.8f, 90), border);
        Mesh("BorderR", "Cube", new Vector3(3.7f, 0, 40), new Vector3(0.4f, 0.8f, 90), border);

        // Colour markers left and right pin the handedness: green must show right of centre.
        Mesh("MarkerRight", "Cube", new Vector3(2.4f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f), new Material("lit") { color = Color.FromBytes(0x5E, 0xD6, 0x4A) });
        Mesh("MarkerLeft", "Sphere", new Vector3(-2.4f, 0.7f, 3f), new Vector3(1.4f, 1.4f, 1.4f), new Material("lit") { color = Color.FromBytes(0x4A, 0x7B, 0xF0) });

        var red = new Material("reflective", "Red") { color = Color.FromBytes(0xF0, 0x2A, 0x3C) };
        red.SetColor("_ReflectColor", new Color(0.94f * 0.75f, 0.16f * 0.75f, 0.24f * 0.75f));
        Mesh("RedObstacle", "Cylinder", new Vector3(-1.6f, 0.9f, 9f), new Vector3(1.3f, 0.9f, 1.3f), red);
        Mesh("RedBlock", "Cube", new Vector3(1.8f, 0.6f, 14f), new Vector3(1.6f, 1.2f, 1.2f), red);

        // A door with its outline, and a gauge beside it.
        var door = Mesh("Door", "Cube", new Vector3(0, 1.3f, 18f), new Vector3(5.2f, 2.6f, 0.4f), new Material("lit") { color = Color.FromBytes(0xFF, 0x9A, 0x3C) });
        var outline = door.SceneObject.AddComponent<Outline>();
        outline.outlineColor = Color.FromBytes(0xFF, 0xF0, 0x30);
        outline.outlineWidth = 14f;

        var gaugeRoot = new SceneObject("Gauge");
        gaugeRoot.Transform.Position = new Vector3(-0.6f, 1.4f, 6f);
        var glass = Mesh("Glass", "Cylinder", Vector3.Zero, new Vector3(1.1f, 0.9f, 1.1f), new Material("transparent") { color = new Color(0.9f, 0.97f, 1f, 0.25f) });
        glass.Transform.SetParent(gaugeRoot.Transform, false);
        var liquidMat = new Material("liquid", "Liquid") { color = Color.FromBytes(0x22, 0x8C, 0xFF) };
        liquidMat.SetFloat("_Height", 0.55f);
        liquidMat.SetColor("_TopColor", Color.FromBytes(0x9E, 0xE4, 0xFF));
        liquidMat.SetVector("_ForceDir", new Vector4(0.02f, 0, 0, 0));
        var liquid = Mesh("Liquid", "Cylinder", Vector3.Zero, new Vector3(1.0f, 0.85f, 1.0f), liquidMat);
        liquid.Transform.SetParent(gaugeRoot.Transform, false);
        var gaugeOutline = gaugeRoot.AddComponent<Outline>();
        gaugeOutline.outlineColor = Color.FromBytes(0x2A, 0x3A, 0x66);
        gaugeOutline.outlineWidth = 5f;

        // The player: a round pink body with a nozzle, spraying water forward.
        var body = Mesh("Player", "Sphere", new Vector3(0, 0.9f, -1.5f), new Vector3(1.7f, 1.5f, 1.7f), new Material("lit") { color = Color.FromBytes(0xFF, 0x7E, 0xB6) });
        body.SceneObject.AddComponent<Outline>().outlineColor = Color.FromBytes(0x6A, 0x1E, 0x4A);
        body.SceneObject.GetComponent<Outline>()!.outlineWidth = 5f;
        Mesh("Nozzle", "Cone", new Vector3(0, 1.2f, -0.45f), new Vector3(0.5f, 0.8f, 0.5f), new Material("lit") { color = Color.FromBytes(0x44, 0x55, 0x66) }).Transform.EulerAngles = new Vector3(90, 0, 0);
        Mesh("Ring", "Torus", new Vector3(2.6f, 1.4f, 11f), new Vector3(1.4f, 1.4f, 1.4f), new Material("lit") { color = Color.FromBytes(0xFF, 0xD2, 0x3F) }).Transform.EulerAngles = new Vector3(90, 0, 0);
        Mesh("Capsule", "Capsule", new Vector3(-2.6f, 1f, 13f), new Vector3(0.8f, 0.8f, 0.8f), new Material("lit") { color = Color.FromBytes(0xB0, 0x6C, 0xFF) });

        // Far pillars, to show the fog; they share one material, so they go in one instanced draw.
        var pillar = new Material("lit", "Pillar") { color = Color.FromBytes(0xE0, 0x50, 0x50) };
        for (int i = 0; i < 6; i++)
            Mesh("FarPillar" + i, "Cube", new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 1.5f, 30f + i * 8f), new Vector3(1.2f, 3f, 1.2f), pillar);

        // The engine's particle system: drops leave the nozzle nearly white, turn water-blue and end deep blue.
        var p = Spray(new Vector3(0, 1.2f, -0.2f), new Vector3(-27, 12, 0), Environment.GetEnvironmentVariable("RC_NO_SPRAY") == "1" ? 0 : 260);
        p.shapeAngle = 10f;
        spray = p;

        // A beam whose striped texture repeats four times along it and scrolls, as the game's beam does.
        var beamObj = new SceneObject("Beam");
        var beam = beamObj.AddComponent<LineRenderer>();
        beam.SetPositions(new[] { BeamStart, BeamEnd });
        beam.startWidth = 0.4f;
        beam.endWidth = 0.3f;
        beam.sharedMaterial = new Material("unlit", "Beam") { color = BeamColor, mainTexture = "builtin/stripes", mainTextureScale = new Vector2(BeamRepeats, 1) };
        beamObj.AddComponent<TextureScroller>();
        TestScene.beam = beam;

        var label = new SceneObject("LevelLabel");
        label.Transform.Position = new Vector3(0, 1.4f, 17.5f);
        var text = label.AddComponent<TextMesh>();
        text.text = "Level 3";
        text.fontSize = 40;
        text.characterSize = 0.3f;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.color = Color.FromBytes(0xFF, 0xFF, 0xFF);

        // A Chinese line under it: 3D text falls back to the Chinese face character by character.
        var label2 = new SceneObject("GoLabel");
        label2.Transform.Position = new Vector3(0, 0.62f, 17.5f);
        var text2 = label2.AddComponent<TextMesh>();
        text2.text = "加油";
        text2.fontSize = 40;
        text2.characterSize = 0.3f;
        text2.anchor = TextAnchor.MiddleCenter;
        text2.alignment = TextAlignment.Center;
        text2.color = Color.FromBytes(0x2A, 0x2A, 0x8A);

        if (withInterface) world.SetService(BuildInterface(world));
        new SceneObject("PointerProbe").AddComponent<PointerProbe>();
        return cam;
    }

    private static ParticleSystem? spray;
    private static LineRenderer? beam;
    public static readonly Vector3 BeamStart = new(-3f, 2.6f, 4f), BeamEnd = new(3f, 2.6f, 22f);
    public static readonly Color BeamColor = Color.FromBytes(0x30, 0xD8, 0xFF);
    public const float BeamRepeats = 4f;

    public static readonly Color DropYoung = Color.FromBytes(0xE6, 0xFA, 0xFF);
    public static readonly Color Drop = Color.FromBytes(0x9E, 0xEC, 0xFF);
    public static readonly Color DropOld = Color.FromBytes(0x3A, 0xA0, 0xFF);

    /// <summary>A jet of water drops: <paramref name="count"/> live at once, each living 0.9 s, coloured over its life.</summary>
    public static ParticleSystem Spray(Vector3 position, Vector3 euler, int count)
    {
        var o = new SceneObject("Spray");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var p = o.AddComponent<ParticleSystem>();
        p.startLifetime = 0.9f;
        // A steady jet of about count drops once one lifetime has passed; room to spare, so the burst of a
        // slow first frame dies out instead of the emission stalling on a full system and repeating its gaps.
        p.maxParticles = count * 2;
        p.emissionRate = count / p.startLifetime;
        p.startSpeed = 9.5f;
        p.startSize = 0.3f;
        p.shapeAngle = 14f;
        p.shapeRadius = 0.08f;
        p.gravityModifier = 1f;
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        p.colorOverLifetime = new Gradient(
            new[] { new GradientColorKey(DropYoung, 0f), new GradientColorKey(Drop, 0.3f), new GradientColorKey(DropOld, 0.85f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0.6f, 1f) });
        p.emitting = count > 0;
        return p;
    }

    private static MeshRenderer Mesh(string name, string mesh, Vector3 pos, Vector3 scale, Material mat)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return r;
    }

    public static readonly Vector4 TitleRect = new(20, 24, 500, 64);
    public static readonly Vector4 ChineseRect = new(20, 92, 500, 54);
    public static readonly Vector4 ButtonRect = new(120, 820, 300, 84);
    public static readonly Vector4 BarRect = new(70, 160, 400, 26);
    public static readonly Vector4 SpriteRect = new(24, 826, 72, 80);
    public static readonly Color SpriteColor = Color.FromBytes(0x8A, 0x4C, 0xFF);
    public static readonly Vector4 TurnedRect = new(20, 753, 100, 14);
    public static readonly Color TurnedColor = Color.FromBytes(0xFF, 0x5A, 0x1E);
    public static readonly Vector4 ClipRect = new(400, 700, 120, 60);
    public static readonly Color PanelColor = Color.FromBytes(0x1A, 0x7A, 0x6A);
    public static readonly Color TextColor = Color.White;
    public static readonly Color ButtonColor = Color.FromBytes(0x2E, 0xC4, 0x5A);

    /// <summary>The interface drawn over the scene, laid out for a 540 × 960 window.</summary>
    private static UiDrawList BuildInterface(GameWorld world)
    {
        var ui = new UiDrawList();
        ref var bar = ref ui.Add(UiDrawKind.Rect);
        bar.Rect = new Vector4(10, 14, 520, 140); bar.Color = new Color(0.1f, 0.2f, 0.35f, 0.35f); bar.CornerRadius = 26;

        ref var t1 = ref ui.Add(UiDrawKind.Text);
        t1.Rect = TitleRect; t1.Text = "Level 3  Drench them all!"; t1.FontSize = 40; t1.Color = TextColor;
        t1.Align = UiTextAlign.MiddleCenter; t1.Outline = 3; t1.OutlineColor = Color.FromBytes(0x1A, 0x3A, 0x6A);

        ref var t2 = ref ui.Add(UiDrawKind.Text);
        t2.Rect = ChineseRect; t2.Text = "第3关 冲鸭！水枪准备"; t2.FontSize = 40; t2.Color = Color.FromBytes(0xFF, 0xE0, 0x4A);
        t2.Align = UiTextAlign.MiddleCenter; t2.Outline = 3; t2.OutlineColor = Color.FromBytes(0x6A, 0x2A, 0x00);

        ref var back = ref ui.Add(UiDrawKind.Rect);
        back.Rect = BarRect; back.Color = new Color(1, 1, 1, 0.5f); back.CornerRadius = 13;
        ref var fill = ref ui.Add(UiDrawKind.Rect);
        fill.Rect = BarRect; fill.Color = Color.FromBytes(0x30, 0xA8, 0xFF); fill.CornerRadius = 13;
        fill.Fill = UiFillMethod.Horizontal; fill.FillAmount = 0.62f;

        ref var coin = ref ui.Add(UiDrawKind.Circle);
        coin.Rect = new Vector4(444, 840, 64, 64); coin.Color = Color.FromBytes(0xFF, 0xFF, 0xFF, 0x80);
        ref var radial = ref ui.Add(UiDrawKind.Circle);
        radial.Rect = new Vector4(444, 840, 64, 64); radial.Color = Color.FromBytes(0xFF, 0xC8, 0x2E);
        radial.Fill = UiFillMethod.Radial360; radial.FillAmount = 0.7f; radial.FillOrigin = 2; radial.FillClockwise = true;

        // A sprite filled upwards to half its height: only the lower half of its stripe shows, cut rather than squeezed.
        ref var sprite = ref ui.Add(UiDrawKind.Sprite);
        sprite.Rect = SpriteRect; sprite.Texture = "builtin/stripes"; sprite.Color = SpriteColor;
        sprite.Fill = UiFillMethod.Vertical; sprite.FillAmount = 0.5f; sprite.FillOrigin = 0;

        // A bar turned 30° counter-clockwise about its centre.
        ref var turned = ref ui.Add(UiDrawKind.Rect);
        turned.Rect = TurnedRect; turned.Color = TurnedColor; turned.Rotation = 30f; turned.Pivot = new Vector2(0.5f, 0.5f);

        // A scroll view's clip: the panel inside is larger than the view and is cut at its edges.
        ui.Add(UiDrawKind.PushClip).Rect = ClipRect;
        ref var panel = ref ui.Add(UiDrawKind.Rect);
        panel.Rect = new Vector4(ClipRect.X - 20, ClipRect.Y - 60, ClipRect.Z + 40, ClipRect.W + 120); panel.Color = PanelColor; panel.CornerRadius = 12;
        ui.Add(UiDrawKind.PopClip);

        ui.Add(UiDrawKind.PushClip).Rect = new Vector4(ButtonRect.X, ButtonRect.Y, ButtonRect.Z, ButtonRect.W);
        ref var button = ref ui.Add(UiDrawKind.Rect);
        button.Rect = ButtonRect; button.Color = ButtonColor; button.CornerRadius = 30;
        ref var bt = ref ui.Add(UiDrawKind.Text);
        bt.Rect = ButtonRect; bt.Text = "TAP TO PLAY\n点击开始"; bt.FontSize = 30; bt.Color = Color.White; bt.Align = UiTextAlign.MiddleCenter;
        bt.Outline = 2; bt.OutlineColor = Color.FromBytes(0x10, 0x60, 0x28);
        ui.Add(UiDrawKind.PopClip);
        return ui;
    }

    /// <summary>Screen points (top-left origin, y down) of the probe places, through the engine's camera math.</summary>
    public static Dictionary<string, int[]> Probes(Camera cam, int width, int height)
    {
        var probes = new Dictionary<string, int[]>();
        void World(string name, Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            probes[name] = new[] { (int)MathF.Round(s.X), (int)MathF.Round(height - s.Y) };
        }
        World("markerRight", new Vector3(2.4f, 0.7f, 2.4f));
        World("markerLeft", new Vector3(-2.4f, 0.7f, 2.3f));
        World("redObstacle", new Vector3(-1.6f, 0.9f, 8.35f));
        World("door", new Vector3(-1.5f, 1.0f, 17.8f));
        World("doorOutline", new Vector3(-2.6f - 0.03f, 1.3f, 17.8f));
        World("doorTop", new Vector3(0.6f, 2.6f, 17.8f));
        World("liquid", new Vector3(-0.6f, 1.0f, 5.45f));
        World("aboveLiquid", new Vector3(-0.6f, 2.05f, 5.45f));
        World("board", new Vector3(-1.4f, 0.0f, -0.8f));
        World("label", new Vector3(0, 1.4f, 17.5f - 0.01f));
        World("labelChinese", new Vector3(0, 0.62f, 17.5f - 0.01f));
        World("farPillar", new Vector3(-2.5f, 1.2f, 29.4f));
        World("spray", new Vector3(0.7f, 1.9f, 3.0f));
        World("overlayGem", new Vector3(2.2f, 2.4f, -2.5f));
        if (spray is { } jet)
        {
            // Where a drop is after 0.12 s (young, nearly white) and after 0.75 s (old, deep blue), ignoring the cone's spread.
            Vector3 At(float t) => jet.Transform.Position + jet.Transform.Forward * jet.startSpeed * t + new Vector3(0, -9.81f, 0) * (0.5f * t * t);
            World("sprayYoung", At(0.12f));
            World("sprayOld", At(0.75f));
        }
        if (beam?.sharedMaterial is { } beamMat)
        {
            // Points on the beam in the middle of its opaque stripes (u = k + 0.25) and of the gaps
            // (u = k + 0.75), with u = t × repeats + offset for a point t of the way along.
            float offset = beamMat.mainTextureOffset.X;
            int on = 0, off = 0;
            for (int k = -8; k < 8; k++)
                for (int half = 0; half < 2; half++)
                {
                    float t = (k + 0.25f + 0.5f * half - offset) / BeamRepeats;
                    if (t < 0.06f || t > 0.7f) continue;
                    var at = Vector3.Lerp(BeamStart, BeamEnd, t);
                    if (half == 0) World("beamStripe" + on++, at);
                    else World("beamGap" + off++, at);
                }
            probes["beamCounts"] = new[] { on, off };
        }
        probes["title"] = Rect(TitleRect);
        probes["chinese"] = Rect(ChineseRect);
        probes["button"] = Rect(ButtonRect);
        probes["barFilled"] = new[] { (int)(BarRect.X + BarRect.Z * 0.3f), (int)(BarRect.Y + BarRect.W * 0.5f) };
        probes["barEmpty"] = new[] { (int)(BarRect.X + BarRect.Z * 0.85f), (int)(BarRect.Y + BarRect.W * 0.5f) };
        probes["spriteOn"] = new[] { (int)(SpriteRect.X + SpriteRect.Z * 0.25f), (int)(SpriteRect.Y + SpriteRect.W * 0.75f) };
        probes["spriteOffRight"] = new[] { (int)(SpriteRect.X + SpriteRect.Z * 0.75f), (int)(SpriteRect.Y + SpriteRect.W * 0.75f) };
        probes["spriteOffTop"] = new[] { (int)(SpriteRect.X + SpriteRect.Z * 0.25f), (int)(SpriteRect.Y + SpriteRect.W * 0.25f) };
        float tcx = TurnedRect.X + TurnedRect.Z * 0.5f, tcy = TurnedRect.Y + TurnedRect.W * 0.5f, reach = TurnedRect.Z * 0.4f;
        float cos30 = MathF.Cos(MathF.PI / 6), sin30 = MathF.Sin(MathF.PI / 6);
        probes["turnedEnd"] = new[] { (int)MathF.Round(tcx + reach * cos30), (int)MathF.Round(tcy - reach * sin30) }; // y down: counter-clockwise lifts the right end
        probes["turnedMirror"] = new[] { (int)MathF.Round(tcx + reach * cos30), (int)MathF.Round(tcy + reach * sin30) };
        probes["clipInside"] = new[] { (int)(ClipRect.X + ClipRect.Z * 0.5f), (int)(ClipRect.Y + ClipRect.W * 0.5f) };
        probes["clipAbove"] = new[] { (int)(ClipRect.X + ClipRect.Z * 0.5f), (int)ClipRect.Y - 10 };
        probes["clipBelow"] = new[] { (int)(ClipRect.X + ClipRect.Z * 0.5f), (int)(ClipRect.Y + ClipRect.W) + 10 };
        probes["size"] = new[] { width, height };
        probes["pointer"] = new[] { (int)MathF.Round(PointerProbe.Reported.X), (int)MathF.Round(PointerProbe.Reported.Y) };
        return probes;
    }

    private static int[] Rect(Vector4 r) => new[] { (int)r.X, (int)r.Y, (int)r.Z, (int)r.W };
}

/// <summary>Sets the fog pass's camera geometry every frame, the way the game's fog component does.</summary>
internal sealed class FogDriver : Behaviour
{
    public float startDistance = 200f;
    public float globalDensity = 1f;
    public float heightScale = 100f;
    public float height;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>The fog pass to drive (the camera's first image effect when unset).</summary>
    public ImageEffect? effect;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>()!;
        var fx = effect ?? GetComponent<ImageEffect>()!;
        float near = cam.nearClipPlane, far = cam.farClipPlane, aspect = cam.aspect;
        float h = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        var t = cam.Transform;
        var toRight = t.Right * near * h * aspect;
        var toTop = t.Up * near * h;
        var f = t.Forward * near;
        var topLeft = f - toRight + toTop;
        float scale = topLeft.Length() * far / near;
        Vector3 Corner(Vector3 v) => Vector3.Normalize(v) * scale;
        var tl = Corner(topLeft);
        var tr = Corner(f + toRight + toTop);
        var br = Corner(f + toRight - toTop);
        var bl = Corner(f - toRight - toTop);
        fx.SetMatrix("_FrustumCornersWS", new Matrix4x4(
            tl.X, tl.Y, tl.Z, 0,
            tr.X, tr.Y, tr.Z, 0,
            br.X, br.Y, br.Z, 0,
            bl.X, bl.Y, bl.Z, 0));
        var p = t.Position;
        fx.SetVector("_CameraWS", new Vector4(p, 0));
        fx.SetVector("_StartDistance", new Vector4(1f / startDistance, scale - startDistance, 0, 0));
        fx.SetVector("_Y", new Vector4(height, 1f / heightScale, 0, 0));
        fx.SetFloat("_GlobalDensity", globalDensity * 0.01f);
        fx.SetColor("_FogColor", fogColor);
    }
}

/// <summary>Scrolls the line's shared material along u, as the game's beam does: offset x −= frame time × speed.</summary>
internal sealed class TextureScroller : Behaviour
{
    public float speed = 1.3f;

    protected override void Update()
    {
        var mat = GetComponent<LineRenderer>()!.sharedMaterial!;
        mat.mainTextureOffset = new Vector2(mat.mainTextureOffset.X - Time.deltaTime * speed, mat.mainTextureOffset.Y);
    }
}

/// <summary>Moves the system pointer to a window point and records what the engine's input reports for it.</summary>
internal sealed class PointerProbe : Behaviour
{
    public static System.Numerics.Vector2 Reported = new(-1, -1);
    /// <summary>When set, the window is resized to this on the 2nd frame (the pointer is placed after it).</summary>
    public static (int W, int H)? ResizeTo;
    private int frame;

    protected override void Update()
    {
        frame++;
        if (frame == 2 && ResizeTo is { } size) Raylib_cs.Raylib.SetWindowSize(size.W, size.H);
        if (frame == 4) Raylib_cs.Raylib.SetMousePosition(100, 200); // window pixels, from the top-left
        if (frame >= 7) Reported = Input.mousePosition;
    }
}
