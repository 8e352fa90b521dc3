/*
 * Draws the benchmark scene with direct raylib and rlgl calls, as the yardstick for the engine's
 * renderer. The first Draw calls Load, which uploads the meshes and freezes poses, colours, sun
 * and fog inputs into arrays and shader uniforms; later changes to those are not picked up. Each
 * frame still reads the camera's pose, the background colour, the time and the particles. The
 * passes share one material, whose shader and albedo colour are switched as they go, and each pass
 * relies on the culling and depth state the one before it left. All of Draw has to run with the
 * window's GL context current.
 */
using System.Numerics;
using Drenchfall.Engine;
using Raylib_cs;

namespace Drenchfall.RenderCheck;

/// <summary>
/// The benchmark's picture drawn with plain raylib calls and none of the engine's renderer: what a
/// small hand-written raylib program does for the same scene. Everything still is read from the scene
/// the game draws (its meshes' vertices, poses and colours, the sun, the outlines, the fog's inputs,
/// and every frame the live particles), so both draw the same picture in the same window; only the
/// drawing code differs. Each frame: the lit meshes one <c>DrawMesh</c> each in scene order with one
/// material, the sea, the outline hulls, the particles as one batch of quads, the see-through meshes
/// (blob shadows) far to near, all into a colour and depth target, then the fog pass onto the screen. The game's shaders come straight from
/// content/shaders. What it loads lives as long as the window's GL context, which frees it on closing.
/// </summary>
internal sealed unsafe class BareDrawer
{
    /// <summary>
    /// One scene mesh as frozen by Load. Mesh is an index into meshes, and Water decides which of
    /// the two opaque passes draws it.
    /// </summary>
    private struct Item
    {
        public Matrix4x4 Model; // transposed, as raylib wants it
        public int Mesh;
        public Raylib_cs.Color Color;
        public bool Water;
        /// <summary>
        /// Squared distance to the camera, filled in for see-through items alone and used just to
        /// sort them.
        /// </summary>
        public float Distance;
    }

    /// <summary>
    /// One outlined mesh. Mesh is an index into hulls, which is numbered like meshes because MeshOf
    /// adds to both lists together. Width is meant for a picture 1920 high and is scaled in Draw.
    /// </summary>
    private struct Hull
    {
        public Matrix4x4 Model;
        public int Mesh;
        public Raylib_cs.Color Color;
        public float Width;
    }

    private readonly GameWorld world;
    private readonly Camera camera;
    private readonly ImageEffect? fogEffect;
    private Shader lit, water, outline, fog, seeThrough;
    private Raylib_cs.Material material;
    private Raylib_cs.Mesh[] meshes = Array.Empty<Raylib_cs.Mesh>();
    private Raylib_cs.Mesh[] hulls = Array.Empty<Raylib_cs.Mesh>();
    private Item[] items = Array.Empty<Item>();
    private Item[] transparent = Array.Empty<Item>();
    private Hull[] outlines = Array.Empty<Hull>();
    private Texture2D dot;
    private RenderTexture2D target;
    /// <summary>
    /// Size of the current target; a targetW of 0 also means that there is none.
    /// </summary>
    private int targetW, targetH;
    /// <summary>
    /// Uniform locations for values set in Draw, looked up once in Load to spare a search by name
    /// in each frame.
    /// </summary>
    private int waterTime, outlineWidth, outlineScreen, fogDepth, fogScreen;
    private bool ready;

    /// <summary>Whether the scene's camera has its fog pass (drawn as a full-screen pass over a colour and depth target).</summary>
    public bool FogOn => fogEffect != null && fogEffect.Enabled;

    /// <summary>
    /// Touches no GL, so it can run before the window opens. A camera without an ImageEffect leaves
    /// fogEffect null and FogOn false.
    /// </summary>
    public BareDrawer(GameWorld world, Camera camera)
    {
        this.world = world;
        this.camera = camera;
        fogEffect = camera.SceneObject.GetComponent<ImageEffect>();
    }

    /// <summary>Draws one frame at the render size; loads everything on the first call (the window is open by then).</summary>
    public void Draw(int width, int height)
    {
        if (!ready) Load();
        // Has to come before BeginTextureMode, because building a target binds and then unbinds a
        // framebuffer.
        EnsureTarget(width, height);
        var reg = world.GetSystem<RenderRegistry>()!;
        var t = camera.Transform;
        var rot = t.Rotation;
        var camPos = t.Position;
        // The camera's own right and up axes, along which the particle quads are spread so that
        // they face it.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var view = CameraMath.View(camPos, rot);
        var proj = CameraMath.Projection(camera.fieldOfView, (float)width / height, camera.nearClipPlane, camera.farClipPlane);
        float time = world.Time.Time;

        // With fog the scene goes into the target, whose depth the fog pass reads afterwards;
        // without it the scene is drawn straight to the screen.
        if (FogOn) Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(camera.backgroundColor.R8, camera.backgroundColor.G8, camera.backgroundColor.B8, (byte)255));
        // Sends out whatever rlgl has batched so far, since a batch is drawn with the matrices in
        // force when it is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics matrices are laid out for row vectors, so projection and view are
        // transposed for raylib just like Item.Model.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        Raylib.SetShaderValue(water, waterTime, time, ShaderUniformDataType.Float);
        material.Shader = lit;
        // Two walks over the same array, first the meshes that are not water, then the water, so
        // the shader changes once and not at each switch between them.
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Water) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = items[i].Color;
            Raylib.DrawMesh(meshes[items[i].Mesh], material, items[i].Model);
        }
        material.Shader = water;
        for (int i = 0; i < items.Length; i++)
        {
            if (!items[i].Water) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = items[i].Color;
            Raylib.DrawMesh(meshes[items[i].Mesh], material, items[i].Model);
        }

        material.Shader = outline;
        Raylib.SetShaderValue(outline, outlineScreen, new Vector2(width, height), ShaderUniformDataType.Vec2);
        // 0 culls front faces, so only the far side of each hull is drawn. The depth test hides it
        // behind the mesh drawn earlier, which leaves a rim around the silhouette.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < outlines.Length; i++)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = outlines[i].Color;
            // Keeps the outline in proportion to the picture: a width of 10 at height 960 becomes
            // 10 * 960 / 1920 = 5.
            Raylib.SetShaderValue(outline, outlineWidth, outlines[i].Width * height / 1920f, ShaderUniformDataType.Float);
            Raylib.DrawMesh(hulls[outlines[i].Mesh], material, outlines[i].Model);
        }
        // Back to culling back faces; the see-through meshes below depend on it.
        Rlgl.SetCullFace(1);

        Rlgl.DisableBackfaceCulling();
        // Particles are still tested against the meshes' depth but write none, so they cannot cut
        // holes in each other or in the see-through meshes drawn after them. This stays in force
        // until those are done.
        Rlgl.DisableDepthMask();
        for (int s = 0; s < reg.Particles.Count; s++)
        {
            var source = reg.Particles[s];
            var ps = source.DrawnParticles;
            if (ps.Length == 0) continue;
            var tint = source.DrawMaterial?.color ?? Engine.Color.White;
            // Four vertices per particle, so 100 particles ask for 400. If they do not fit in what
            // is left of the batch, rlgl flushes it first.
            Rlgl.CheckRenderBatchLimit(4 * ps.Length);
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < ps.Length; k++)
            {
                ref readonly var p = ref ps[k];
                // r and u reach from the centre to the edges, hence half the size: a Size of 0.4
                // gives 0.2 each way and a quad 0.4 wide.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                var c = p.Position;
                var col = p.Color * tint;
                Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Quads wait in rlgl's batch while DrawMesh draws at once. Without this flush they would
        // land after the see-through meshes, with culling and depth state already changed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        material.Shader = seeThrough;
        for (int i = 0; i < transparent.Length; i++)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = transparent[i].Color;
            Raylib.DrawMesh(meshes[transparent[i].Mesh], material, transparent[i].Model);
        }
        // Clearing the depth buffer obeys the depth mask, so leaving it off would keep this
        // frame's depth into the next.
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Matches the PushMatrix above and gives the projection back to the 2D drawing that
        // follows.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        if (!FogOn) return;
        // The target must be unbound before its textures are read, as GL does not define sampling
        // a texture while drawing into it.
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(fog, fogScreen, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(fog);
        // Set anew each frame and inside the shader mode, because rlgl drops its extra texture
        // slots whenever it flushes a batch.
        Raylib.SetShaderValueTexture(fog, fogDepth, target.Depth);
        // Render textures are stored bottom row first; the negative height turns the picture
        // upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void Load()
    {
        ready = true;
        string folder = Path.Combine(Drenchfall.Engine.Desktop.ContentFolder.Find(), "shaders");
        lit = LoadShader(folder, "mesh.vs", "lit.fs");
        water = LoadShader(folder, "mesh.vs", "water.fs");
        outline = LoadShader(folder, "outline.vs", "outline.fs");
        fog = LoadShader(folder, "post.vs", "fog.fs");
        seeThrough = LoadShader(folder, "mesh.vs", "transparent.fs");
        material = Raylib.LoadMaterialDefault();

        var reg = world.GetSystem<RenderRegistry>()!;
        // The sun used when the scene has no directional light. Otherwise the most intense one
        // wins, and the first of equals: intensities 0.8, 1.2 and 1.2 pick the second. Because
        // best starts at -1, a light of intensity 0 still counts.
        Vector3 sunDir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), sunColor = new(1f, 0.97f, 0.9f);
        float best = -1f;
        for (int i = 0; i < reg.Lights.Count; i++)
        {
            var l = reg.Lights[i];
            if (l.type != LightType.Directional || l.intensity <= best) continue;
            best = l.intensity;
            sunDir = l.Transform.Forward;
            sunColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
        }
        var amb = reg.AmbientLight;
        // Uniforms stay with their shader program, so these are set once. That holds for viewPos
        // too as long as the camera stands still.
        foreach (var s in new[] { lit, water, seeThrough })
        {
            Set(s, "lightDir", sunDir);
            Set(s, "lightColor", sunColor);
            Set(s, "ambient", new Vector3(amb.r, amb.g, amb.b));
            Set(s, "viewPos", camera.Transform.Position);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texST"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        }
        waterTime = Raylib.GetShaderLocation(water, "time");
        outlineWidth = Raylib.GetShaderLocation(outline, "outlineWidth");
        outlineScreen = Raylib.GetShaderLocation(outline, "screenSize");

        // The scene's meshes, each uploaded once, with its outline hull when an outline wants one.
        var meshIndex = new Dictionary<Engine.Mesh, int>(ReferenceEqualityComparer.Instance);
        var meshList = new List<Raylib_cs.Mesh>();
        var hullList = new List<Raylib_cs.Mesh>();
        // Returns the mesh's index, uploading it on first sight. Both lists grow by one each time,
        // so an index fits either: the third distinct mesh gets 2 in both. The hull copy, with
        // smoothed normals, is made for each mesh, outlined or not. Meshes are told apart by
        // reference, so renderers sharing one mesh object share its upload.
        int MeshOf(Engine.Mesh m)
        {
            if (meshIndex.TryGetValue(m, out int at)) return at;
            meshIndex[m] = at = meshList.Count;
            meshList.Add(Upload(m, m.normals));
            hullList.Add(Upload(m, m.SmoothedNormals()));
            return at;
        }
        var itemList = new List<Item>();
        var seeThroughList = new List<Item>();
        // Used when no water material sets its own. There is one uniform for all the water, so
        // with several such materials the last one met counts.
        Vector4 fres = new(0.75f, 0.9f, 1f, 1f);
        for (int i = 0; i < reg.MeshRenderers.Count; i++)
        {
            var r = reg.MeshRenderers[i];
            var m = r.ResolvedMesh;
            // Decided once: a renderer that is inactive now stays out of the picture even if it is
            // enabled later.
            if (m == null || !r.IsActiveAndEnabled) continue;
            var mat = r.sharedMaterial!;
            bool isWater = mat.Shader == "water";
            if (isWater && mat.TryGetVector(Engine.Material.PropertyToID("_FresColor"), out var f)) fres = f;
            var item = new Item { Model = Matrix4x4.Transpose(r.Transform.LocalToWorld), Mesh = MeshOf(m), Color = ToRl(mat.color), Water = isWater };
            if (mat.Shader == "transparent")
            {
                // The camera stands still: sorted far to near once, as the engine sorts them each frame.
                item.Distance = Vector3.DistanceSquared(r.Transform.Position, camera.Transform.Position);
                // Item is a struct and the list keeps a copy, so Distance has to be set before
                // this.
                seeThroughList.Add(item);
            }
            else itemList.Add(item);
        }
        Raylib.SetShaderValue(water, Raylib.GetShaderLocation(water, "_FresColor"), fres, ShaderUniformDataType.Vec4);
        var hullItems = new List<Hull>();
        var targets = new List<MeshRenderer>();
        for (int i = 0; i < reg.Outlines.Count; i++)
        {
            // One outline covers the meshes found under its object, and they share its colour and
            // width.
            var o = reg.Outlines[i];
            o.SceneObject.GetComponentsInChildren(targets);
            foreach (var r in targets)
                if (r.ResolvedMesh is { } m)
                    hullItems.Add(new Hull { Model = Matrix4x4.Transpose(r.Transform.LocalToWorld), Mesh = MeshOf(m), Color = ToRl(o.outlineColor), Width = o.outlineWidth });
        }
        items = itemList.ToArray();
        seeThroughList.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        transparent = seeThroughList.ToArray();
        outlines = hullItems.ToArray();
        meshes = meshList.ToArray();
        hulls = hullList.ToArray();

        // A white dot fading to transparent, so the vertex colours alone give the particles their
        // tint.
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        // The pixels are on the GPU by now, and the image's own memory is not freed by the garbage
        // collector.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);

        fogDepth = Raylib.GetShaderLocation(fog, "depthTexture");
        fogScreen = Raylib.GetShaderLocation(fog, "screenSize");
        Raylib.SetShaderValue(fog, Raylib.GetShaderLocation(fog, "clipPlanes"), new Vector2(camera.nearClipPlane, camera.farClipPlane), ShaderUniformDataType.Vec2);
        // Without an effect the fog shader is never drawn with, so its uniforms can stay unset. An
        // effect that exists but is disabled is still read, so Draw can follow it being switched
        // on.
        if (fogEffect != null)
        {
            var p = fogEffect.Properties;
            Raylib.SetShaderValueMatrix(fog, Raylib.GetShaderLocation(fog, "_FrustumCornersWS"), Matrix4x4.Transpose(p.GetMatrix("_FrustumCornersWS")));
            foreach (var name in new[] { "_CameraWS", "_StartDistance", "_Y", "_FogColor" })
                Raylib.SetShaderValue(fog, Raylib.GetShaderLocation(fog, name), p.GetVector(name), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(fog, Raylib.GetShaderLocation(fog, "_GlobalDensity"), p.GetFloat("_GlobalDensity"), ShaderUniformDataType.Float);
            // Held to 0 to 3: a pass of 5 becomes 3 and -1 becomes 0.
            Raylib.SetShaderValue(fog, Raylib.GetShaderLocation(fog, "_Pass"), Math.Clamp(fogEffect.pass, 0, 3), ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Makes target fit the render size and does nothing while the size stays the same. On a change
    /// the old target is released before the new one is built.
    /// </summary>
    private void EnsureTarget(int w, int h)
    {
        if (w == targetW && h == targetH) return;
        ReleaseTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        // false asks for a depth texture and not a renderbuffer, because the fog shader has to
        // sample it. The target is put together by hand for this reason, as raylib's own render
        // textures use a depth renderbuffer.
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("the bare drawing's framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // Recorded last, so if the completeness check throws, the size stays 0 and the next call
        // builds again.
        targetW = w;
        targetH = h;
    }

    /// <summary>
    /// Does nothing when there is no target, as on the first frame. Zeroing the size afterwards
    /// keeps the same ids from being released twice.
    /// </summary>
    private void ReleaseTarget()
    {
        if (targetW == 0) return;
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        targetW = targetH = 0;
    }

    /// <summary>
    /// Copies an engine mesh into raylib's native buffers and uploads it. The normals come
    /// separately because MeshOf uploads the same geometry twice, with its own normals and with
    /// smoothed ones. normals and src.uv need an entry for each vertex.
    /// </summary>
    private static Raylib_cs.Mesh Upload(Engine.Mesh src, Vector3[] normals)
    {
        var m = new Raylib_cs.Mesh(src.VertexCount, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // Colours are optional: where a mesh has none, raylib feeds the shader white.
        if (src.colors != null) m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < src.VertexCount; i++)
        {
            v[i] = src.vertices[i];
            n[i] = normals[i];
            uv[i] = src.uv[i];
        }
        if (src.colors != null)
        {
            var c = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < src.VertexCount; i++) c[i] = ToRl(src.colors[i]);
        }
        // raylib's indices have 16 bits, so vertex numbers must stay within 65535.
        for (int i = 0; i < src.triangles.Length; i++) idx[i] = (ushort)src.triangles[i];
        // Passed by ref because raylib writes the ids of the GPU buffers into m, which DrawMesh
        // needs later; false marks the buffers as static.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static Shader LoadShader(string folder, string vs, string fs)
    {
        // GLSL has no include of its own, so the line is replaced with the text of common.glsl.
        // The match is exact: other spacing or quotes would be left in and fail to compile.
        string Read(string file) => File.ReadAllText(Path.Combine(folder, file))
            .Replace("#include \"common.glsl\"", File.ReadAllText(Path.Combine(folder, "common.glsl")), StringComparison.Ordinal);
        var s = Raylib.LoadShaderFromMemory(Read(vs), Read(fs));
        // raylib falls back to its default shader when compiling or linking fails, so that id
        // counts as a failure as well as 0.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"shaders/{vs} + shaders/{fs} did not compile or link");
        return s;
    }

    /// <summary>
    /// A name the shader does not use gives location -1, which GL ignores, so one list of values
    /// can serve several shaders.
    /// </summary>
    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static Raylib_cs.Color ToRl(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
