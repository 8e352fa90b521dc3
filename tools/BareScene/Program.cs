/*
 * Measures how long raylib takes to draw one fixed scene. Main reads the arguments, finds the
 * shaders, opens the window and hands over to Run, which loads shaders and meshes, builds the item
 * list and the render target, and then loops: move the particles, draw the solid meshes, sea,
 * outlines and particles, and apply the fog. Frames are timed only after a warm-up, and the sorted
 * times become the printed line. Everything Run loads needs the open window, so it must stay
 * between InitWindow and CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Drenchfall.BareScene;

/// <summary>
/// The drawing benchmark's picture written straight against Raylib-cs, with none of the game's
/// engine: a track board and a sea filling the screen, 78 lit meshes along the track (4 of them
/// outlined), about 600 billboard particles and the fog pass over a colour and depth target, with
/// the game's own shaders from content/shaders, at 540 × 960, uncapped. It prints the frame times
/// in the benchmarks' line format, so the game's drawing benchmark (RenderCheck bench) can be read
/// as a ratio to what raylib itself costs for the same scene on this machine:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet tools/BareScene/bin/Release/net10.0/Drenchfall.BareScene.dll [FRAMES] [fog|nofog] [SHOT.png]
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// Particles is both the size of the pool and, divided by the 0.9 s lifetime, the spawn rate,
    /// so the pool is just full in steady flow.
    /// </summary>
    private const int Width = 540, Height = 960, Particles = 600;
    /// <summary>
    /// The projection, the fog shader's clipPlanes and the frustum corners share these distances;
    /// if they differed, the fog would turn depth into wrong distances.
    /// </summary>
    private const float Near = 0.3f, Far = 120f;
    private static string? shotPath;

    /// <summary>
    /// Arguments go by position, so a picture path needs the fog word before it, and any second
    /// word but nofog means fog. Returns 3 without a display, 1 when no frame was measured and 0
    /// after a report.
    /// </summary>
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        bool fog = !(args.Length > 1 && args[1] == "nofog");
        shotPath = args.Length > 2 ? args[2] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run.");
            return 3;
        }
        string shaders = FindShaders();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bare scene");
        // Zero removes the frame cap; with one, EndDrawing would wait and the times would show the
        // cap instead of the drawing cost.
        Raylib.SetTargetFPS(0);
        // The window closes even when Run throws, for instance because a shader does not compile.
        try
        {
            return Run(shaders, frames, fog);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static string FindShaders()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var s = Path.Combine(d.FullName, "content", "shaders");
            if (File.Exists(Path.Combine(s, "lit.fs"))) return s;
        }
        throw new DirectoryNotFoundException("content/shaders not found above " + AppContext.BaseDirectory);
    }

    private static string Read(string folder, string file)
    {
        var text = File.ReadAllText(Path.Combine(folder, file));
        // The shader compiler gets plain text and resolves no includes, so the shared code is
        // pasted in here. Only this exact spelling of the line is replaced.
        return text.Replace("#include \"common.glsl\"", File.ReadAllText(Path.Combine(folder, "common.glsl")), StringComparison.Ordinal);
    }

    private static Shader Load(string folder, string vs, string fs)
    {
        var s = Raylib.LoadShaderFromMemory(Read(folder, vs), Read(folder, fs));
        // On a failed compile raylib can hand back its default shader, so that id counts as a
        // failure too; otherwise the benchmark would time the wrong shader.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"{vs} + {fs} did not compile");
        return s;
    }

    /// <summary>
    /// The C# type of the value picks the overload and with it the uniform type, so a float uniform
    /// needs 3f, not 3. Each call looks the name up again, which is fine for setup but is kept out
    /// of the timed loop.
    /// </summary>
    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    private static void Set(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec4);
    private static void Set(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);
    private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);
    private static void Set(Shader s, string name, int v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Int);

    private struct Item
    {
        /// <summary>
        /// Held in the row-vector order of System.Numerics, scale or rotation first and translation
        /// last, and transposed when handed to raylib.
        /// </summary>
        public Matrix4x4 Model;
        public int Mesh;
        public Color Color;
        public bool Outlined;
    }

    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age;
    }

    private static int Run(string folder, int frames, bool fog)
    {
        var lit = Load(folder, "mesh.vs", "lit.fs");
        var water = Load(folder, "mesh.vs", "water.fs");
        var outline = Load(folder, "outline.vs", "outline.fs");
        var fogShader = Load(folder, "post.vs", "fog.fs");
        var camPos = new Vector3(0, 7.5f, -9f);
        float pitch = 28f * MathF.PI / 180f;
        // Looks along +z and 28° down, giving about (0, −0.469, 0.883). The particle quads and the
        // fog corners are built from the same vector.
        var forward = new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch));
        var camera = new Camera3D(camPos, camPos + forward, Vector3.UnitY, 60f, CameraProjection.Perspective);
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(Near, Far);
        var lightDir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        foreach (var s in new[] { lit, water })
        {
            Set(s, "lightDir", lightDir);
            Set(s, "lightColor", new Vector3(1f, 0.97f, 0.9f));
            Set(s, "ambient", new Vector3(0.55f, 0.6f, 0.68f));
            Set(s, "viewPos", camPos);
            Set(s, "texST", new Vector4(1, 1, 0, 0));
        }
        Set(water, "_FresColor", new Vector4(0.75f, 0.9f, 1f, 1f));
        Set(outline, "screenSize", new Vector2(Width, Height));
        Set(outline, "outlineWidth", 3f);

        // Items use indices 0 to 5 through i % 6, and index 6 is the sea, so a new shape for the
        // items must go before the plane and move both numbers.
        var meshes = new[]
        {
            Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshSphere(0.5f, 12, 16), Raylib.GenMeshCylinder(0.5f, 1f, 16),
            Raylib.GenMeshSphere(0.5f, 12, 16), Raylib.GenMeshCone(0.5f, 1f, 16), Raylib.GenMeshTorus(0.25f, 1f, 8, 20),
            Raylib.GenMeshPlane(10, 10, 10, 10), // 10 × 10 units in 10 × 10 quads, as the engine's plane
        };
        // One material serves all meshes: its shader and colour are overwritten before a draw,
        // which works because DrawMesh draws at once.
        var material = Raylib.LoadMaterialDefault();
        var colors = new[] { new Color(0xFF, 0x7E, 0xB6, 0xFF), new Color(0x5E, 0xD6, 0x4A, 0xFF), new Color(0x4A, 0x7B, 0xF0, 0xFF), new Color(0xFF, 0xD2, 0x3F, 0xFF) };
        var items = new List<Item>
        {
            new() { Model = Matrix4x4.CreateScale(14, 0.5f, 90) * Matrix4x4.CreateTranslation(0, -0.25f, 40), Mesh = 0, Color = new Color(0xF2, 0xE6, 0xD0, 0xFF) },
        };
        // Gives 78 meshes in rows of eight, 1.6 apart across and 5 apart along z. For i = 23:
        // column 7, so x = 5.6; row 2, so z = 12; mesh 5, colour 3, and outlined because 23 % 20
        // is 3, as it is for 3, 43 and 63.
        for (int i = 2; i < 80; i++)
        {
            var model = Matrix4x4.CreateRotationY(i * 23f * MathF.PI / 180f) * Matrix4x4.CreateTranslation((i % 8 - 3.5f) * 1.6f, 0.6f, 2f + (i / 8) * 5f);
            items.Add(new Item { Model = model, Mesh = i % 6, Color = colors[i % 4], Outlined = i % 20 == 3 });
        }
        // The 10 × 10 plane becomes 200 × 200 units, below the board, whose top is at y = 0.
        var seaModel = Matrix4x4.CreateScale(20, 1, 20) * Matrix4x4.CreateTranslation(0, -1.2f, 40);
        var dot = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, Color.Blank));

        // Colour plus a depth texture the fog pass can read.
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint colorTex = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        // False asks for a texture rather than a renderbuffer, since the fog shader has to sample
        // the depth.
        uint depthTex = Rlgl.LoadTextureDepth(Width, Height, false);
        Rlgl.FramebufferAttach(fbo, colorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colorTex, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depthTex, Width = Width, Height = Height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        var fogDepth = Raylib.GetShaderLocation(fogShader, "depthTexture");
        Set(fogShader, "screenSize", new Vector2(Width, Height));
        Set(fogShader, "clipPlanes", new Vector2(Near, Far));
        Set(fogShader, "_CameraWS", new Vector4(camPos, 0));
        Set(fogShader, "_StartDistance", new Vector4(1f / 20f, 0, 0, 0));
        Set(fogShader, "_Y", new Vector4(0, 1f / 6f, 0, 0));
        Set(fogShader, "_GlobalDensity", 0.03f);
        Set(fogShader, "_FogColor", new Vector4(0.75f, 0.85f, 0.95f, 1f));
        Set(fogShader, "_Pass", 0);
        var corners = FrustumCorners(forward);
        // FrustumCorners puts one corner in each row, so the matrix is transposed for raylib just
        // as the model matrices are.
        Raylib.SetShaderValueMatrix(fogShader, Raylib.GetShaderLocation(fogShader, "_FrustumCornersWS"), Matrix4x4.Transpose(corners));

        var particles = new Particle[Particles];
        // Slots 0 to alive − 1 hold the living particles; what lies beyond is stale and never
        // drawn.
        int alive = 0;
        // A fixed seed repeats the same sequence of directions on every run.
        var random = new Random(7);
        var sky = new Color(0x9D, 0xD8, 0xF5, 0xFF);
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int n = 0, total = 0;
        double spawnCarry = 0;
        long allocBefore = 0;
        while (n < frames && !Raylib.WindowShouldClose())
        {
            long start = clock.ElapsedTicks;
            // The first frame has no predecessor and takes 1/60 s. Later ones use the real time,
            // capped at 0.25 s so that a stall does not throw the spray far ahead.
            float dt = total == 0 ? 1f / 60f : (float)Math.Min((start - last) / (double)Stopwatch.Frequency, 0.25);
            last = start;

            // The spray: a cone of particles under gravity, each living 0.9 s.
            for (int i = 0; i < alive; i++)
            {
                ref var p = ref particles[i];
                p.Age += dt;
                // The last living particle fills the gap, and i steps back so that this particle,
                // not yet moved in this frame, gets its turn. The order of particles is not kept.
                if (p.Age >= 0.9f) { particles[i] = particles[--alive]; i--; continue; }
                p.Velocity.Y -= 9.81f * dt;
                p.Position += p.Velocity * dt;
            }
            // About 667 particles a second: a frame of 1/60 s earns 11.1, so 11 are spawned and
            // 0.1 is carried over.
            spawnCarry += dt * Particles / 0.9;
            for (; spawnCarry >= 1 && alive < Particles; spawnCarry--)
            {
                float a = (float)random.NextDouble() * 14f * MathF.PI / 180f, phi = (float)random.NextDouble() * 2f * MathF.PI;
                var dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi) + 0.45f, MathF.Cos(a));
                particles[alive++] = new Particle { Position = new Vector3(0, 1.2f, -0.2f), Velocity = Vector3.Normalize(dir) * 9.5f };
            }
            // When the pool is full the unspent count would pile up and burst out later, so at
            // most one is kept.
            if (spawnCarry > 1) spawnCarry = 1;

            Raylib.BeginDrawing();
            // With fog the scene goes to the texture target first; without it the same calls draw
            // straight to the screen.
            if (fog) Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(sky);
            Raylib.BeginMode3D(camera);
            material.Shader = lit;
            foreach (var it in items)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
                Raylib.DrawMesh(meshes[it.Mesh], material, Matrix4x4.Transpose(it.Model));
            }
            material.Shader = water;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0x46, 0xB7, 0xE8, 0xFF);
            Raylib.DrawMesh(meshes[6], material, Matrix4x4.Transpose(seaModel));
            material.Shader = outline;
            // 0 culls front faces, so the outline pass draws back faces, which lie behind the mesh
            // already drawn. 1 restores normal culling for the particles and the next frame.
            Rlgl.SetCullFace(0);
            foreach (var it in items)
            {
                if (!it.Outlined) continue;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0xFF, 0xF0, 0x30, 0xFF);
                Raylib.DrawMesh(meshes[it.Mesh], material, Matrix4x4.Transpose(it.Model));
            }
            Rlgl.SetCullFace(1);
            // Particles are still tested against depth but do not write it, so they do not cut
            // holes in each other and the fog sees only the solid meshes' depth.
            Rlgl.DisableDepthMask();
            var right = Vector3.UnitX * 0.15f;
            // The minus makes this vector point down the screen. With it the four corners below
            // run counter-clockwise as the camera sees them, so back-face culling keeps the quads.
            // One pair of vectors serves all particles because the camera does not turn.
            var up = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitX)) * -0.15f;
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < alive; i++)
            {
                var c = particles[i].Position;
                Rlgl.Color4ub(0x66, 0xB8, 0xFF, 0xFF);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - right.X + up.X, c.Y - right.Y + up.Y, c.Z - right.Z + up.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - right.X - up.X, c.Y - right.Y - up.Y, c.Z - right.Z - up.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + right.X - up.X, c.Y + right.Y - up.Y, c.Z + right.Z - up.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + right.X + up.X, c.Y + right.Y + up.Y, c.Z + right.Z + up.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // The quads are only queued until now. They must be drawn before depth writing
            // returns, or they would write depth after all.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            if (fog)
            {
                Raylib.EndTextureMode();
                Raylib.BeginShaderMode(fogShader);
                // Set in every frame, inside the shader mode, because rlgl forgets extra textures
                // once a batch has been drawn.
                Raylib.SetShaderValueTexture(fogShader, fogDepth, target.Depth);
                // The negative height flips the picture, since render textures are stored bottom
                // row first.
                Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
                Raylib.EndShaderMode();
            }
            if (shotPath != null && n == frames - 1)
            {
                // Draws what is still queued, so that the last quad is in the picture; reading
                // before EndDrawing takes the frame before the buffers are swapped.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shotPath);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();

            total++;
            // Warm-up as the game's drawing benchmark: at least 60 frames and one second, the spray in full flow.
            if (total < 60 || clock.Elapsed.TotalSeconds < 1.0)
            {
                // Overwritten on each warm-up frame, so it ends up as the count just before the
                // first measured one.
                allocBefore = GC.GetAllocatedBytesForCurrentThread();
                continue;
            }
            // Spans the whole pass, from moving the particles to the end of EndDrawing, in
            // milliseconds.
            times[n++] = (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // Closing the window early leaves the rest of the array at zero, so only the n measured
        // times are taken.
        var sorted = times.Take(n).OrderBy(x => x).ToArray();
        if (sorted.Length == 0) { Console.Error.WriteLine("no frames measured"); return 1; }
        // Picks the nearest rank without interpolating: for the median of 600 frames, 0.5 × 600 =
        // 300, so index 299. The outer Min keeps the index inside the array.
        double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        // The mesh count is the 79 items plus the sea. The 4 outlines are plain text and must
        // follow the i % 20 rule above.
        Console.WriteLine(FormattableString.Invariant(
            $"bare raylib frame [{items.Count + 1} meshes, 4 outlines, {alive} particles, fog {(fog ? "on" : "off")}] {Width}x{Height}: mean {sorted.Average():0.000} ms, median {Pct(0.5):0.000} ms, p95 {Pct(0.95):0.000} ms, p99 {Pct(0.99):0.000} ms, {allocated / (double)sorted.Length:0.0} B/frame over {sorted.Length} frames"));
        return 0;
    }

    /// <summary>The camera-to-far-corner vectors (rows: top-left, top-right, bottom-right, bottom-left), as the fog pass reads them.</summary>
    private static Matrix4x4 FrustumCorners(Vector3 forward)
    {
        var right = Vector3.UnitX;
        var up = Vector3.Normalize(Vector3.Cross(forward, right)) * -1f;
        // Keeps the vector pointing upwards whatever the sign of the cross product, so that y = 1
        // means a top corner.
        if (up.Y < 0) up = -up;
        // 30° is half of the camera's 60° vertical field of view and has to change with it.
        float h = MathF.Tan(30f * MathF.PI / 180f), aspect = (float)Width / Height;
        // A unit direction times the distance to a far corner. That length is the same for all
        // four: 120 × √(1 + 0.333 + 0.105), about 144.
        Vector3 Corner(float x, float y) => Vector3.Normalize(forward + right * (x * h * aspect) + up * (y * h)) * (Far * (forward + right * (h * aspect) + up * h).Length());
        var tl = Corner(-1, 1); var tr = Corner(1, 1); var br = Corner(1, -1); var bl = Corner(-1, -1);
        return new Matrix4x4(tl.X, tl.Y, tl.Z, 0, tr.X, tr.Y, tr.Z, 0, br.X, br.Y, br.Z, 0, bl.X, bl.Y, bl.Z, 0);
    }
}
