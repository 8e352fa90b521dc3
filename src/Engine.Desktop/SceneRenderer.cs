using System.Numerics;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Draws what one camera sees: opaque meshes, outline hulls, liquids, lines, 3D texts, particles and
/// see-through meshes, then the camera's image effects. The engine's camera math gives the view and a
/// projection that keeps +z forward (see <see cref="CameraMath.Projection"/>); raylib wants the
/// transposes of System.Numerics matrices.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable, IImageBlitter
{
    private readonly ShaderLibrary shaders;
    private readonly GpuMeshCache meshes;
    private readonly TextureCache textures;
    private readonly FontBank fonts;
    private readonly PostTarget targetA = new();
    private readonly PostTarget targetB = new();
    private readonly PostTarget targetC = new();
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private readonly Engine.Material defaultMaterial = new("lit", "Default");
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<float> transparentDistance = new();
    private readonly List<MeshRenderer> liquids = new();
    private readonly List<MeshRenderer> outlineTargets = new();
    // The camera's image effects in component order: engine ImageEffects and game IImageEffects.
    private readonly List<Behaviour> effects = new();
    private readonly List<Behaviour> cameraComponents = new();
    private readonly RenderImage imageA, imageB, imageC, imageScreen;
    // What the effect being run may draw: its source and destination and where the destination is.
    private RenderImage? blitDestination;
    private Camera? blitCamera;
    private bool blitToScreen, blitDone;
    private readonly TextLayout layout = new();
    private readonly int fogCorners, fogCamera, fogPass, fogDepth, fogClip, fogScreen, copyScreen;
    private Vector3 camPos, camRight, camUp, camForward;
    private int cullMask;
    private float screenH;

    public int DrawCalls { get; private set; }

    /// <summary>Whether runs of one mesh with one shared material are drawn instanced.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Draws every mesh on the camera's layers, also those wholly outside its view (which leave no
    /// pixel, so the picture is the same): the frame that loads a scene draws each of its meshes,
    /// materials and shaders once, whatever the camera sees before it moves to its own view.
    /// </summary>
    public bool WholeScene { get; set; }

    public SceneRenderer(ShaderLibrary shaders, GpuMeshCache meshes, TextureCache textures, FontBank fonts)
    {
        this.shaders = shaders;
        this.meshes = meshes;
        this.textures = textures;
        this.fonts = fonts;
        var fog = shaders.Fog;
        fogCorners = fog.Loc("_FrustumCornersWS");
        fogCamera = fog.Loc("_CameraWS");
        fogPass = fog.Loc("_Pass");
        fogDepth = fog.Loc("depthTexture");
        fogClip = fog.Loc("clipPlanes");
        fogScreen = fog.ScreenSize;
        copyScreen = shaders.Copy.ScreenSize;
        imageA = new RenderImage(this) { Native = targetA };
        imageB = new RenderImage(this) { Native = targetB };
        imageC = new RenderImage(this) { Native = targetC };
        imageScreen = new RenderImage(this);
        Reserve(MinRoom);
    }

    /// <summary>Wants the characters of every 3D text so the font atlases hold them before drawing.</summary>
    public void CollectText(RenderRegistry reg)
    {
        for (int i = 0; i < reg.Texts.Count; i++)
        {
            var t = reg.Texts[i];
            if (!string.IsNullOrEmpty(t.text)) fonts.Get(t.font).Want(t.text);
        }
    }

    public void Render(Camera cam, RenderRegistry reg, int width, int height, float time)
    {
        DrawCalls = 0;
        effects.Clear();
        cam.SceneObject.GetComponents(cameraComponents);
        for (int i = 0; i < cameraComponents.Count; i++)
        {
            var c = cameraComponents[i];
            if (c.IsActiveAndEnabled && (c is ImageEffect || c is IImageEffect)) effects.Add(c);
        }
        cameraComponents.Clear();
        // A camera that keeps what earlier cameras drew (depth-only or no clear) draws into its own
        // target with a fresh depth buffer and is laid over the picture; so does one with effects.
        bool post = effects.Count > 0 || cam.clearFlags != CameraClearFlags.SolidColor;

        var bg = cam.backgroundColor;
        if (post)
        {
            targetA.Ensure(width, height);
            Raylib.BeginTextureMode(targetA.Target);
            Raylib.ClearBackground(cam.clearFlags == CameraClearFlags.SolidColor ? GpuShader.ToRl(bg.WithAlpha(1f)) : new Raylib_cs.Color(0, 0, 0, 0));
            // Colour blends as usual; alpha adds up as coverage, so the picture is premultiplied: opaque
            // where anything opaque or the background is, and laid over earlier cameras by its coverage.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(GpuShader.ToRl(bg));
        }

        DrawScene(cam, reg, width, height, time);

        if (post)
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            RunEffects(cam, width, height);
        }
    }

    private void DrawScene(Camera cam, RenderRegistry reg, int width, int height, float time)
    {
        float aspect = (float)width / height;
        screenH = height;
        var t = cam.Transform;
        var rot = t.Rotation;
        camPos = t.Position;
        camRight = Vector3.Transform(Vector3.UnitX, rot);
        camUp = Vector3.Transform(Vector3.UnitY, rot);
        camForward = Vector3.Transform(Vector3.UnitZ, rot);
        cullMask = cam.cullingMask;
        SetViewVolume(cam, aspect);
        var view = CameraMath.View(camPos, rot);
        var proj = CameraMath.Projection(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(reg, time, width, height);

        // Opaque meshes; see-through ones and liquids wait.
        opaqueCount = 0;
        transparent.Clear();
        transparentDistance.Clear();
        liquids.Clear();
        var list = reg.MeshRenderers;
        if (WholeScene) Reserve(2 * list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!Visible(r.SceneObject) || (!InView(r, out float depth) && !WholeScene)) continue;
            var mat = r.sharedMaterial ?? defaultMaterial;
            switch (mat.Shader)
            {
                case "transparent":
                    InsertByDistance(r);
                    break;
                case "liquid":
                    liquids.Add(r);
                    break;
                default:
                    AddOpaque(r, mat, depth);
                    break;
            }
        }
        DrawOpaque();

        DrawOutlines(reg);

        if (liquids.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < liquids.Count; i++) DrawMesh(liquids[i], liquids[i].sharedMaterial!);
            Rlgl.EnableBackfaceCulling();
        }

        // Particles, lines and texts go through raylib's batch with its default shader. Lines come after
        // the particles, so a strip drawn along a stream (its body and shine) lies over the stream's drops.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawParticles(reg);
        DrawLines(reg);
        DrawTexts(reg);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        DrawTransparent();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    // ---- opaque meshes: copies of one mesh with one material go in a single instanced draw ----------

    private struct OpaqueKey
    {
        public int Material, Mesh, Index;
        public float Depth;
    }

    /// <summary>A run of opaque meshes with one mesh and one material, and the view depth of its nearest member.</summary>
    private struct OpaqueRun
    {
        public int Start, End;
        public float Depth;
    }

    // Cached delegates: sorting a span with them allocates nothing (an IComparer would be wrapped anew each call).
    private static readonly Comparison<OpaqueKey> ByMaterialAndMesh = static (a, b) =>
    {
        int c = a.Material.CompareTo(b.Material);
        if (c != 0) return c;
        c = a.Mesh.CompareTo(b.Mesh);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };
    private static readonly Comparison<OpaqueRun> NearFirst = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Start.CompareTo(b.Start);
    };
    private OpaqueKey[] opaqueKeys = new OpaqueKey[64];
    private OpaqueRun[] opaqueRuns = new OpaqueRun[64];
    private MeshRenderer[] opaqueRenderers = new MeshRenderer[64];
    private Engine.Material[] opaqueMaterials = new Engine.Material[64];
    private Engine.Mesh[] opaqueMeshes = new Engine.Mesh[64];
    private Matrix4x4[] instanceTransforms = new Matrix4x4[64];
    private int opaqueCount;

    /// <summary>Meshes in view the per-frame buffers hold from the start, before any scene is loaded.</summary>
    private const int MinRoom = 512;

    /// <summary>
    /// Makes room for <paramref name="meshCount"/> meshes in view in every per-frame buffer. The load
    /// frame of a scene asks for twice the scene's meshes, so what a level makes later (the track
    /// ahead, pieces breaking off) fits in its frames of play without a buffer growing there.
    /// </summary>
    private void Reserve(int meshCount)
    {
        meshCount = Math.Max(meshCount, MinRoom);
        if (opaqueKeys.Length < meshCount)
        {
            Array.Resize(ref opaqueKeys, meshCount);
            Array.Resize(ref opaqueRenderers, meshCount);
            Array.Resize(ref opaqueMaterials, meshCount);
            Array.Resize(ref opaqueMeshes, meshCount);
            Array.Resize(ref opaqueRuns, meshCount);
        }
        if (instanceTransforms.Length < meshCount) instanceTransforms = new Matrix4x4[meshCount];
        if (transparent.Capacity < meshCount) transparent.Capacity = meshCount;
        if (transparentDistance.Capacity < meshCount) transparentDistance.Capacity = meshCount;
        if (liquids.Capacity < meshCount) liquids.Capacity = meshCount;
        if (outlineTargets.Capacity < meshCount) outlineTargets.Capacity = meshCount;
    }

    private void AddOpaque(MeshRenderer r, Engine.Material mat, float depth)
    {
        var mesh = meshes.Resolve(r);
        if (mesh == null) return;
        if (opaqueCount == opaqueKeys.Length)
        {
            int size = opaqueCount * 2;
            Array.Resize(ref opaqueKeys, size);
            Array.Resize(ref opaqueRenderers, size);
            Array.Resize(ref opaqueMaterials, size);
            Array.Resize(ref opaqueMeshes, size);
            Array.Resize(ref opaqueRuns, size);
        }
        int i = opaqueCount++;
        opaqueRenderers[i] = r;
        opaqueMaterials[i] = mat;
        opaqueMeshes[i] = mesh;
        opaqueKeys[i] = new OpaqueKey
        {
            Material = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mat),
            Mesh = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh),
            Index = i,
            Depth = depth,
        };
    }

    /// <summary>
    /// Draws the frame's opaque meshes in runs of one mesh and one material; a run of two or more (a
    /// shared material, not an object's own copy) is one instanced draw where the look has an
    /// instanced program: each draw costs far more than its vertices on software GL. The runs go near
    /// to far by their nearest member's centre, and each run's copies near to far: software GL pays
    /// for every pixel it shades, and what lies behind something already drawn is not shaded (the
    /// board drawn before the sea under it hides most of the sea's costly pixels). The order of opaque
    /// draws does not change the picture.
    /// </summary>
    private void DrawOpaque()
    {
        int n = opaqueCount;
        opaqueKeys.AsSpan(0, n).Sort(ByMaterialAndMesh);
        int runs = 0;
        for (int start = 0; start < n;)
        {
            int first = opaqueKeys[start].Index;
            var mat = opaqueMaterials[first];
            var mesh = opaqueMeshes[first];
            int end = start + 1;
            while (end < n && ReferenceEquals(opaqueMaterials[opaqueKeys[end].Index], mat) && ReferenceEquals(opaqueMeshes[opaqueKeys[end].Index], mesh)) end++;
            opaqueRuns[runs++] = new OpaqueRun { Start = start, End = end, Depth = opaqueKeys[start].Depth };
            start = end;
        }
        opaqueRuns.AsSpan(0, runs).Sort(NearFirst);
        bool blending = true;
        for (int k = 0; k < runs; k++)
        {
            int start = opaqueRuns[k].Start, end = opaqueRuns[k].End;
            int first = opaqueKeys[start].Index;
            var mat = opaqueMaterials[first];
            // A plain colour without see-through comes out with alpha 1, and blending it onto the picture
            // (alpha or premultiplied coverage) gives exactly its own colour and alpha: software GL then
            // writes the pixels without reading them back first.
            bool solid = mat.color.a >= 1f && string.IsNullOrEmpty(mat.mainTexture);
            if (solid == blending)
            {
                blending = !solid;
                if (blending) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
            }
            var inst = Instancing && end - start >= 2 ? shaders.Instanced(mat.Shader) : null;
            if (inst != null) DrawInstanced(inst, opaqueMeshes[first], mat, start, end);
            else
                for (int i = start; i < end; i++) DrawMesh(opaqueRenderers[opaqueKeys[i].Index], mat);
        }
        if (!blending) Rlgl.EnableColorBlend();
        Array.Clear(opaqueRenderers, 0, n);
        Array.Clear(opaqueMaterials, 0, n);
        Array.Clear(opaqueMeshes, 0, n);
    }

    /// <summary>
    /// Draws the see-through meshes far to near; a run of two or more neighbours in that order with the
    /// same mesh and shared material (blob shadows on the floor, mostly) is one instanced draw: their
    /// order among themselves does not change the picture.
    /// </summary>
    private void DrawTransparent()
    {
        int n = transparent.Count, start = 0;
        while (start < n)
        {
            var r = transparent[start];
            var mat = r.sharedMaterial!;
            var mesh = meshes.Resolve(r);
            int end = start + 1;
            while (end < n && ReferenceEquals(transparent[end].sharedMaterial, mat) && ReferenceEquals(meshes.Resolve(transparent[end]), mesh)) end++;
            var inst = Instancing && mesh != null && end - start >= 2 ? shaders.Instanced(mat.Shader) : null;
            if (inst != null)
            {
                int count = end - start;
                if (instanceTransforms.Length < count) instanceTransforms = new Matrix4x4[Math.Max(count, instanceTransforms.Length * 2)];
                for (int k = 0; k < count; k++) instanceTransforms[k] = Matrix4x4.Transpose(transparent[start + k].Transform.LocalToWorld);
                DrawInstancedTransforms(inst, mesh!, mat, count);
            }
            else
                for (int k = start; k < end; k++) DrawMesh(transparent[k], transparent[k].sharedMaterial!);
            start = end;
        }
    }

    private void DrawInstanced(GpuShader s, Engine.Mesh mesh, Engine.Material mat, int start, int end)
    {
        int count = end - start;
        if (instanceTransforms.Length < count) instanceTransforms = new Matrix4x4[Math.Max(count, instanceTransforms.Length * 2)];
        for (int k = 0; k < count; k++)
            instanceTransforms[k] = Matrix4x4.Transpose(opaqueRenderers[opaqueKeys[start + k].Index].Transform.LocalToWorld);
        DrawInstancedTransforms(s, mesh, mat, count);
    }

    /// <summary>One instanced draw of <paramref name="mesh"/> at the first <paramref name="count"/> transforms of the instance buffer.</summary>
    private void DrawInstancedTransforms(GpuShader s, Engine.Mesh mesh, Engine.Material mat, int count)
    {
        var g = meshes.Get(mesh, false);
        var tex = textures.Get(mat.mainTexture) ?? textures.White;
        s.SetAlbedo(mat.color, tex);
        s.ApplyProperties(mat);
        s.Set(s.TexST, new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
        Raylib.DrawMeshInstanced(g.Mesh, s.Material, instanceTransforms, count);
        DrawCalls++;
    }

    private bool Visible(SceneObject o) => (cullMask & (1 << o.Layer)) != 0;

    // The camera's view volume: near and far distances, and the tangents and cosines of its half angles.
    private float viewNear, viewFar, tanHalfV, tanHalfH, cosHalfV, cosHalfH;

    private void SetViewVolume(Camera cam, float aspect)
    {
        viewNear = cam.nearClipPlane;
        viewFar = cam.farClipPlane;
        tanHalfV = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        tanHalfH = tanHalfV * aspect;
        cosHalfV = 1f / MathF.Sqrt(1f + tanHalfV * tanHalfV);
        cosHalfH = 1f / MathF.Sqrt(1f + tanHalfH * tanHalfH);
    }

    /// <summary>
    /// Whether any of the mesh's bounding sphere lies inside the camera's view volume: what lies wholly
    /// behind, beyond the far plane or off a side is not drawn (a level's scenery far down the track).
    /// </summary>
    private bool InView(MeshRenderer r, out float depth)
    {
        depth = 0f;
        var mesh = meshes.Resolve(r);
        if (mesh == null) return true; // drawing reports it
        var g = meshes.Get(mesh, false);
        var m = r.Transform.LocalToWorld;
        var c = Vector3.Transform(g.Center, m);
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        float rad = g.Radius * scale;
        var d = c - camPos;
        float z = Vector3.Dot(d, camForward);
        depth = z;
        if (z + rad < viewNear || z - rad > viewFar) return false;
        float x = Vector3.Dot(d, camRight), y = Vector3.Dot(d, camUp);
        if (MathF.Abs(y) > tanHalfV * z + rad / cosHalfV) return false;
        return MathF.Abs(x) <= tanHalfH * z + rad / cosHalfH;
    }

    private void InsertByDistance(MeshRenderer r)
    {
        float d = Vector3.DistanceSquared(r.Transform.Position, camPos);
        int at = transparent.Count;
        while (at > 0 && transparentDistance[at - 1] < d) at--;
        transparent.Insert(at, r);
        transparentDistance.Insert(at, d);
    }

    private void SetFrameUniforms(RenderRegistry reg, float time, int width, int height)
    {
        Vector3 dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        Vector3 color = new(1f, 0.97f, 0.9f);
        float best = -1f;
        for (int i = 0; i < reg.Lights.Count; i++)
        {
            var l = reg.Lights[i];
            if (l.type != LightType.Directional || l.intensity <= best) continue;
            best = l.intensity;
            dir = l.Transform.Forward;
            color = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
        }
        var amb = reg.AmbientLight;
        var ambient = new Vector3(amb.r, amb.g, amb.b);
        var meshShaders = shaders.MeshShaders;
        for (int i = 0; i < meshShaders.Length; i++)
        {
            var s = meshShaders[i];
            s.Set(s.LightDir, dir);
            s.Set(s.LightColor, color);
            s.Set(s.Ambient, ambient);
            s.Set(s.ViewPos, camPos);
            s.Set(s.Time, time);
        }
        shaders.Outline.Set(shaders.Outline.ScreenSize, new Vector2(width, height));
    }

    private void DrawMesh(MeshRenderer r, Engine.Material mat)
    {
        var mesh = meshes.Resolve(r);
        if (mesh == null) return;
        var g = meshes.Get(mesh, false);
        var s = shaders.Get(mat.Shader);
        var tex = textures.Get(mat.mainTexture) ?? textures.White;
        s.SetAlbedo(mat.color, tex);
        s.ApplyProperties(mat);
        s.Set(s.TexST, new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
        if (s.MeshRangeY >= 0)
        {
            s.Set(s.MeshRangeY, new Vector2(g.MinY, g.MaxY));
            s.Set(s.ObjectOrigin, r.Transform.Position);
        }
        Raylib.DrawMesh(g.Mesh, s.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        DrawCalls++;
    }

    private void DrawOutlines(RenderRegistry reg)
    {
        if (reg.Outlines.Count == 0) return;
        var s = shaders.Outline;
        Rlgl.SetCullFace(0); // cull front faces: the pushed-out back faces make the rim
        for (int i = 0; i < reg.Outlines.Count; i++)
        {
            var o = reg.Outlines[i];
            if (!Visible(o.SceneObject) || o.outlineWidth <= 0f) continue;
            s.SetAlbedo(o.outlineColor, textures.White);
            s.Set(s.OutlineWidth, o.outlineWidth * screenH / 1920f);
            o.SceneObject.GetComponentsInChildren(outlineTargets);
            for (int k = 0; k < outlineTargets.Count; k++)
            {
                var r = outlineTargets[k];
                // Liquids are cut at their level, so a hull of the whole mesh would show through the glass.
                if (!r.IsActiveAndEnabled || r.sharedMaterial?.Shader == "liquid") continue;
                var mesh = meshes.Resolve(r);
                if (mesh == null) continue;
                var g = meshes.Get(mesh, true);
                Raylib.DrawMesh(g.Hull, s.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
                DrawCalls++;
            }
        }
        Rlgl.SetCullFace(1);
    }

    private void DrawLines(RenderRegistry reg)
    {
        for (int i = 0; i < reg.Lines.Count; i++)
        {
            var line = reg.Lines[i];
            int n = line.PositionCount;
            if (n < 2 || !Visible(line.SceneObject)) continue;
            var mat = line.sharedMaterial;
            var tex = (mat != null ? textures.Get(mat.mainTexture) : null) ?? textures.White;
            var tint = mat?.color ?? Color.White;
            var scale = mat?.mainTextureScale ?? Vector2.One;
            var offset = mat?.mainTextureOffset ?? Vector2.Zero;
            float total = 0;
            for (int k = 1; k < n; k++) total += Vector3.Distance(line.WorldPosition(k - 1), line.WorldPosition(k));
            if (total <= 1e-6f) continue;
            Rlgl.CheckRenderBatchLimit(4 * n);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            float along = 0;
            // Each point's sideways direction follows the line's direction through it (its neighbours'
            // chord), so neighbouring quads share their edge: no cracks where the line bends.
            var sideA = LineSide(line, 0, n);
            for (int k = 1; k < n; k++)
            {
                var a = line.WorldPosition(k - 1);
                var b = line.WorldPosition(k);
                float seg = Vector3.Distance(a, b);
                if (seg <= 1e-6f) continue;
                float t0 = along / total, t1 = (along + seg) / total;
                float w0 = line.WidthAt(t0), w1 = line.WidthAt(t1);
                var sideB = LineSide(line, k, n);
                float u0, u1;
                if (line.textureMode == LineTextureMode.Tile) { u0 = along / Math.Max(w0, 1e-3f); u1 = (along + seg) / Math.Max(w1, 1e-3f); }
                else { u0 = t0; u1 = t1; }
                u0 = u0 * scale.X + offset.X; u1 = u1 * scale.X + offset.X;
                float v0 = offset.Y, v1 = scale.Y + offset.Y;
                var c0 = Color.Lerp(line.startColor, line.endColor, t0) * tint;
                var c1 = Color.Lerp(line.startColor, line.endColor, t1) * tint;
                Vertex(a + sideA * (w0 * 0.5f), u0, v0, c0);
                Vertex(a - sideA * (w0 * 0.5f), u0, v1, c0);
                Vertex(b - sideB * (w1 * 0.5f), u1, v1, c1);
                Vertex(b + sideB * (w1 * 0.5f), u1, v0, c1);
                sideA = sideB;
                along += seg;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>The unit direction across the line at point <paramref name="k"/>, facing the camera.</summary>
    private Vector3 LineSide(LineRenderer line, int k, int n)
    {
        var p = line.WorldPosition(k);
        var dir = line.WorldPosition(Math.Min(k + 1, n - 1)) - line.WorldPosition(Math.Max(k - 1, 0));
        var side = Vector3.Cross(dir, camPos - p);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : camRight;
    }

    private static void Vertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawTexts(RenderRegistry reg)
    {
        for (int i = 0; i < reg.Texts.Count; i++)
        {
            var tm = reg.Texts[i];
            if (string.IsNullOrEmpty(tm.text) || !Visible(tm.SceneObject)) continue;
            var set = fonts.Get(tm.font);
            float px = FontFace.BaseSize;
            layout.Layout(tm.text, set, px, float.PositiveInfinity, false);
            float k = tm.LineHeight / layout.LineHeight; // world units per layout pixel
            float blockW = layout.MaxLineWidth, blockH = layout.Height;
            int a = (int)tm.anchor;
            float ax = (a % 3) * 0.5f * blockW, ay = (a / 3) * 0.5f * blockH;
            var m = tm.Transform.LocalToWorld;
            var c = tm.color;
            for (int g = 0; g < layout.GlyphCount; g++)
            {
                var pg = layout.Glyphs[g];
                if (pg.Cp == ' ') continue;
                var face = set.Face(pg.Face);
                int gi = face.Index(pg.Cp);
                if (gi < 0) continue;
                float lineW = layout.LineWidths[pg.Line];
                float alignX = tm.alignment == TextAlignment.Center ? (blockW - lineW) * 0.5f : tm.alignment == TextAlignment.Right ? blockW - lineW : 0f;
                var font = face.Font;
                var rec = font.Recs[gi];
                var info = font.Glyphs[gi];
                float pad = font.GlyphPadding;
                float s = px / FontFace.BaseSize;
                float x0 = pg.X + alignX + (info.OffsetX - pad) * s;
                float y0 = pg.Line * layout.LineHeight + (layout.LineHeight - px) * 0.5f + (info.OffsetY - pad) * s;
                float x1 = x0 + (rec.Width + 2 * pad) * s, y1 = y0 + (rec.Height + 2 * pad) * s;
                float tw = font.Texture.Width, th = font.Texture.Height;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Vertex(Vector3.Transform(new Vector3((x0 - ax) * k, -(y0 - ay) * k, 0), m), u0, v0, c);
                Vertex(Vector3.Transform(new Vector3((x0 - ax) * k, -(y1 - ay) * k, 0), m), u0, v1, c);
                Vertex(Vector3.Transform(new Vector3((x1 - ax) * k, -(y1 - ay) * k, 0), m), u1, v1, c);
                Vertex(Vector3.Transform(new Vector3((x1 - ax) * k, -(y0 - ay) * k, 0), m), u1, v0, c);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
    }

    private void DrawParticles(RenderRegistry reg)
    {
        for (int i = 0; i < reg.Particles.Count; i++)
        {
            var src = reg.Particles[i];
            if (!src.IsDrawn || (cullMask & (1 << src.DrawLayer)) == 0) continue;
            var ps = src.DrawnParticles;
            if (ps.Length == 0) continue;
            var mat = src.DrawMaterial;
            var tex = (mat != null ? textures.Get(mat.mainTexture) : null) ?? textures.SoftDot;
            var tint = mat?.color ?? Color.White;
            const int chunk = 2000;
            for (int start = 0; start < ps.Length; start += chunk)
            {
                int end = Math.Min(ps.Length, start + chunk);
                Rlgl.CheckRenderBatchLimit(4 * (end - start));
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int k = start; k < end; k++)
                {
                    ref readonly var p = ref ps[k];
                    float h = p.Size * 0.5f;
                    var r = camRight * h;
                    var u = camUp * h;
                    var c = p.Color * tint;
                    Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.Position.X - r.X + u.X, p.Position.Y - r.Y + u.Y, p.Position.Z - r.Z + u.Z);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.Position.X - r.X - u.X, p.Position.Y - r.Y - u.Y, p.Position.Z - r.Z - u.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.Position.X + r.X - u.X, p.Position.Y + r.Y - u.Y, p.Position.Z + r.Z - u.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.Position.X + r.X + u.X, p.Position.Y + r.Y + u.Y, p.Position.Z + r.Z + u.Z);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
    }

    private void RunEffects(Camera cam, int width, int height)
    {
        // The scene's picture and depth stay in A for every pass; passes before the last write into
        // B and C in turn, and the last one onto the screen.
        var source = targetA;
        if (effects.Count == 0)
        {
            DrawPass(null, 0, cam, source, width, height, true);
            return;
        }
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            var dest = source == targetB ? targetC : targetB;
            if (!last)
            {
                dest.Ensure(width, height);
                Raylib.BeginTextureMode(dest.Target);
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            }
            if (effects[i] is ImageEffect e)
            {
                DrawPass(e.shader == "fog" ? e.Properties : null, e.pass, cam, source, width, height, last);
            }
            else
            {
                var srcImage = ImageOf(source, width, height);
                var dstImage = last ? imageScreen : ImageOf(dest, width, height);
                if (last) { dstImage.Width = width; dstImage.Height = height; }
                blitDestination = dstImage;
                blitCamera = cam;
                blitToScreen = last;
                blitDone = false;
                try { ((IImageEffect)effects[i]).OnRenderImage(srcImage, dstImage); }
                finally { blitDestination = null; blitCamera = null; }
                // An effect that drew nothing would leave the screen without the scene: pass it on unchanged.
                if (!blitDone && last) DrawPass(null, 0, cam, source, width, height, true);
            }
            if (!last)
            {
                Raylib.EndTextureMode();
                source = dest;
            }
        }
    }

    private RenderImage ImageOf(PostTarget t, int width, int height)
    {
        var img = t == targetA ? imageA : t == targetB ? imageB : imageC;
        img.Width = width;
        img.Height = height;
        return img;
    }

    /// <summary>A game image effect's full-screen pass: the source picture into the destination it was handed.</summary>
    void IImageBlitter.Blit(RenderImage source, RenderImage destination, Engine.Material? material, int pass)
    {
        if (blitDestination == null || blitCamera == null)
            throw new InvalidOperationException("Graphics.Blit is only possible inside an image effect's OnRenderImage");
        if (destination != blitDestination)
            throw new InvalidOperationException("an image effect can only draw into the destination it was given");
        if (source.Native is not PostTarget src)
            throw new ArgumentException("the source of a blit must be a rendered picture, not the screen", nameof(source));
        if (material != null && material.Shader != "fog")
            throw new ArgumentException($"material '{material.name}' uses shader '{material.Shader}', which has no full-screen pass; image effects use \"fog\"", nameof(material));
        DrawPass(material, pass, blitCamera, src, destination.Width, destination.Height, blitToScreen);
        blitDone = true;
    }

    /// <summary>One full-screen pass: the fog shader with a material's inputs, or a plain copy without one.</summary>
    private void DrawPass(Engine.Material? props, int pass, Camera cam, PostTarget source, int width, int height, bool toScreen)
    {
        GpuShader s;
        if (props != null)
        {
            s = shaders.Fog;
            s.ApplyProperties(props);
            s.Set(fogCorners, props.GetMatrix("_FrustumCornersWS"));
            s.Set(fogPass, Math.Clamp(pass, 0, 3));
            s.Set(fogClip, new Vector2(cam.nearClipPlane, cam.farClipPlane));
            s.Set(fogScreen, new Vector2(width, height));
        }
        else
        {
            s = shaders.Copy;
            s.Set(copyScreen, new Vector2(width, height));
        }
        // A pass into the next target replaces its pixels; the last one lays the premultiplied picture over
        // the screen, which is a plain copy when the camera cleared to a colour (its picture has alpha 1
        // everywhere). A copy needs no blending, and software GL then does not read the pixels it replaces.
        bool replace = !toScreen || cam.clearFlags == CameraClearFlags.SolidColor;
        Rlgl.DrawRenderBatchActive();
        if (replace) Rlgl.DisableColorBlend();
        else Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(s.Shader);
        if (s == shaders.Fog) Raylib.SetShaderValueTexture(s.Shader, fogDepth, targetA.Depth);
        Raylib.DrawTextureRec(source.Color, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        if (replace) Rlgl.EnableColorBlend();
        else Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        targetA.Dispose();
        targetB.Dispose();
        targetC.Dispose();
    }
}
