using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Drenchfall.Desktop.Tests;

/// <summary>
/// Opens the real game window (under a virtual X server when there is no display), draws the test
/// picture of tools/RenderCheck and checks its pixels where the scene put things, through the
/// engine's own camera math. Reported as skipped, saying why, when no display can be had.
/// </summary>
[Collection("Window")]
public class WindowSmokeTests
{
    private readonly ITestOutputHelper output;
    private readonly VirtualDisplay display;

    public WindowSmokeTests(ITestOutputHelper output, VirtualDisplay display)
    {
        this.output = output;
        this.display = display;
    }

    /// <summary>The tool's build output matching this test build (bin/CONFIG/net10.0 of tools/RenderCheck).</summary>
    private static string ToolPath() => BuildOutput(Path.Combine("tools", "RenderCheck"), "Drenchfall.RenderCheck.dll");

    /// <summary>A project's build output matching this test build (PROJECT/bin/CONFIG/TFM/FILE).</summary>
    private static string BuildOutput(string project, string file)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory); // tests/Desktop.Tests/bin/CONFIG/TFM
        string tfm = here.Name, config = here.Parent!.Name;
        for (var d = here; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, project, "bin", config, tfm, file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{file} was not built next to the tests");
    }

    [WindowFact]
    public async Task The_window_draws_the_test_scene_with_lit_meshes_outline_gauge_particles_fog_and_interface_text()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "scene.png"), probesFile = Path.Combine(dir, "probes.json");
        var log = await RunTool($"shot \"{png}\" \"{probesFile}\" 1.2");
        if (log == null) return;
        if (log.Contains("No audio device", StringComparison.Ordinal)) // without a sound card the game says so, once
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "runs silent"));

        var img = PngImage.Load(png);
        var probes = JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(probesFile))!;
        Assert.Equal(probes["size"][0], img.Width);
        Assert.Equal(probes["size"][1], img.Height);

        // The pointer, put at (100, 200) from the window's top-left, reaches the game with the origin bottom-left.
        Assert.Equal(new[] { 100, img.Height - 200 }, probes["pointer"]);

        // Not blank: many different colours.
        var distinct = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var (r, g, b) = img[x, y];
                distinct.Add((int)(r * 63) << 12 | (int)(g * 63) << 6 | (int)(b * 63));
            }
        Assert.True(distinct.Count > 400, $"only {distinct.Count} colours: the picture looks blank");

        (float R, float G, float B) At(string name) { var q = probes[name]; return img[q[0], q[1]]; }
        string Show((float R, float G, float B) c) => $"({c.R:0.00}, {c.G:0.00}, {c.B:0.00})";

        // Handedness: the green cube stands at +x, the blue ball at −x; +x must be on the right.
        var right = At("markerRight");
        Assert.True(right.G > right.R + 0.15f && right.G > right.B + 0.15f, $"green marker expected right of centre, got {Show(right)}");
        Assert.True(probes["markerRight"][0] > img.Width / 2);
        var left = At("markerLeft");
        Assert.True(left.B > left.R + 0.2f && left.B > left.G + 0.1f, $"blue marker expected left of centre, got {Show(left)}");

        // A second camera with a depth-only clear draws its own layer over the first camera's picture.
        var gem = At("overlayGem");
        Assert.True(Dist(gem, (1f, 0x40 / 255f, 0xE0 / 255f)) < 0.12f, $"the overlay camera's gem expected, got {Show(gem)}");

        // A light colour in full sun keeps its hue instead of washing out to white.
        var board = At("board");
        Assert.True(Dist(board, (1f, 0xE3 / 255f, 0x9A / 255f)) < 0.12f && board.B < 0.72f, $"the sunlit board should keep its golden cream, got {Show(board)}");

        var red = At("redObstacle");
        Assert.True(red.R > 0.6f && red.R > red.G + 0.35f && red.R > red.B + 0.3f, $"red obstacle expected, got {Show(red)}");
        var door = At("door");
        Assert.True(door.R > 0.75f && door.G is > 0.4f and < 0.8f && door.B < 0.5f, $"orange door expected, got {Show(door)}");
        Assert.True(Near(img, probes["doorOutline"], 4, c => c.R > 0.8f && c.G > 0.75f && c.B < 0.45f) > 0, "no yellow outline beside the door");
        // The rim is even: the wide door's top edge gets one as thick as the width asks (14 of 1920 → 7 px here).
        var top = probes["doorTop"];
        int rim = 0;
        for (int y = top[1] - 14; y <= top[1] + 2; y++)
        {
            var c = img[top[0], y];
            if (c.R > 0.8f && c.G > 0.75f && c.B < 0.45f) rim++;
        }
        Assert.True(rim >= 5, $"the door's top rim is only {rim} px thick");
        var liquid = At("liquid");
        Assert.True(liquid.B > 0.85f && liquid.R < 0.5f && liquid.B > liquid.G + 0.15f, $"blue liquid in the gauge expected, got {Show(liquid)}");
        var above = At("aboveLiquid"); // the gauge is filled to 0.55: its upper part shows no liquid
        Assert.True(Dist(above, liquid) > 0.3f, $"the gauge above its level should not look filled, got {Show(above)}");

        // Fog: a far pillar (painted the same red as near ones) is pulled towards the fog colour.
        var fog = (R: 0xB8 / 255f, G: 0xE6 / 255f, B: 0xF8 / 255f);
        var pillarRed = (R: 0xE0 / 255f, G: 0x50 / 255f, B: 0x50 / 255f);
        var far = At("farPillar");
        Assert.True(Dist(far, fog) < 0.75f * Dist(pillarRed, fog) && far.G > 0.45f && far.R > far.B - 0.15f, $"the far pillar should fade into the fog, got {Show(far)}");

        var sky = img[img.Width / 2, 4];
        Assert.True(Dist(sky, (0x7F / 255f, 0xD3 / 255f, 0xF5 / 255f)) < 0.08f, $"sky colour expected at the top, got {Show(sky)}");

        Assert.True(Near(img, probes["spray"], 45, c => c.B > 0.85f && c.G > 0.8f && c.R > 0.55f && c.R < 0.92f) > 40, "too few water drops in the spray");
        // Colour over lifetime: drops leave the nozzle nearly white and end deep blue.
        int young = Near(img, probes["sprayYoung"], 12, c => c.R > 0.72f && c.G > 0.88f && c.B > 0.9f);
        int old = Near(img, probes["sprayOld"], 20, c => c.R < 0.55f && c.G > 0.6f && c.B > 0.88f);
        Assert.True(young > 100, $"only {young} nearly white young drops by the nozzle");
        Assert.True(old > 150, $"only {old} deep blue old drops at the end of the jet");

        // The beam's striped texture repeats along it and has scrolled: stripes and gaps lie where the
        // final texture offset puts them.
        var beamColor = (0x30 / 255f, 0xD8 / 255f, 1f);
        var counts = probes["beamCounts"];
        Assert.True(counts[0] >= 2 && counts[1] >= 2, "the beam's probe points are missing");
        for (int i = 0; i < counts[0]; i++)
        {
            var c = Best(img, probes["beamStripe" + i], 2, beamColor);
            Assert.True(Dist(c, beamColor) < 0.2f, $"beam stripe {i} expected at {string.Join(",", probes["beamStripe" + i])}, got {Show(c)}");
        }
        for (int i = 0; i < counts[1]; i++)
        {
            var c = Best(img, probes["beamGap" + i], 2, beamColor);
            Assert.True(Dist(c, beamColor) > 0.3f, $"a gap between beam stripes expected at {string.Join(",", probes["beamGap" + i])}, got {Show(c)}");
        }

        // Interface: white English title with a dark outline, yellow Chinese line, the button's text.
        Assert.True(InRect(img, probes["title"], c => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f) > 300, "the English title is missing");
        Assert.True(InRect(img, probes["title"], c => c.R < 0.2f && c.G < 0.3f && c.B < 0.5f) > 100, "the title's outline is missing");
        Assert.True(InRect(img, probes["chinese"], c => c.R > 0.9f && c.G is > 0.78f and < 0.95f && c.B < 0.45f) > 300, "the Chinese line is missing");
        Assert.True(InRect(img, probes["button"], c => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f) > 150, "the button text is missing");
        // A sprite filled to half its height from the bottom, cut and not squeezed: its opaque stripe (left half of the texture) shows below only.
        var spriteColor = (0x8A / 255f, 0x4C / 255f, 1f);
        Assert.True(Dist(At("spriteOn"), spriteColor) < 0.1f, $"the sprite's lower left expected, got {Show(At("spriteOn"))}");
        Assert.True(Dist(At("spriteOffRight"), spriteColor) > 0.4f, $"the sprite's clear right half shows colour {Show(At("spriteOffRight"))}");
        Assert.True(Dist(At("spriteOffTop"), spriteColor) > 0.4f, $"the sprite's unfilled upper half shows colour {Show(At("spriteOffTop"))}");

        // An element turned 30° counter-clockwise: its right end rises.
        var turnedColor = (1f, 0x5A / 255f, 0x1E / 255f);
        Assert.True(Dist(At("turnedEnd"), turnedColor) < 0.1f, $"the turned bar's raised end expected, got {Show(At("turnedEnd"))}");
        Assert.True(Dist(At("turnedMirror"), turnedColor) > 0.4f, $"the bar turned the wrong way: {Show(At("turnedMirror"))}");

        // A scroll view's clip cuts the panel inside it at the view's edges.
        var panelColor = (0x1A / 255f, 0x7A / 255f, 0x6A / 255f);
        Assert.True(Dist(At("clipInside"), panelColor) < 0.1f, $"the clipped panel expected inside the view, got {Show(At("clipInside"))}");
        Assert.True(Dist(At("clipAbove"), panelColor) > 0.3f, $"the panel shows above its clip: {Show(At("clipAbove"))}");
        Assert.True(Dist(At("clipBelow"), panelColor) > 0.3f, $"the panel shows below its clip: {Show(At("clipBelow"))}");

        // The 3D label on the door: white letters.
        Assert.True(Near(img, probes["label"], 25, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.85f) > 40, "the 3D text on the door is missing");
        Assert.True(Near(img, probes["labelChinese"], 25, c => c.B > c.R + 0.2f && c.B > c.G + 0.2f && c.R < 0.45f) > 40, "the Chinese 3D text on the door is missing");

        var filled = At("barFilled");
        var empty = At("barEmpty");
        Assert.True(filled.B > 0.85f && filled.R < 0.4f, $"filled part of the bar expected, got {Show(filled)}");
        Assert.True(empty.R > 0.6f, $"empty part of the bar expected, got {Show(empty)}");
        Directory.Delete(dir, true);
    }

    [WindowTheory]
    [InlineData(960, 540, false)]
    [InlineData(400, 700, false)]
    [InlineData(900, 500, true)]
    public async Task At_another_window_size_the_picture_fills_the_window_and_the_pointer_arrives_in_window_pixels(int width, int height, bool resized)
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-size-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "scene.png"), probesFile = Path.Combine(dir, "probes.json");
        // Either opened at that size, or opened at the default size and resized while running.
        var log = await RunTool($"shot \"{png}\" \"{probesFile}\" 0.6 " + (resized ? $"540x960 {width}x{height}" : $"{width}x{height}"));
        if (log == null) return;
        var img = PngImage.Load(png);
        var probes = JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(probesFile))!;
        Assert.Equal(new[] { width, height }, probes["size"]);
        Assert.Equal(width, img.Width);
        Assert.Equal(height, img.Height);
        Assert.Equal(new[] { 100, height - 200 }, probes["pointer"]);
        // The scene is framed for the window: the markers land where the engine's camera math puts them.
        var right = img[probes["markerRight"][0], probes["markerRight"][1]];
        Assert.True(right.G > right.R + 0.15f && right.G > right.B + 0.15f, $"green marker expected at {string.Join(",", probes["markerRight"])}, got {right}");
        var left = img[probes["markerLeft"][0], probes["markerLeft"][1]];
        Assert.True(left.B > left.R + 0.2f && left.B > left.G + 0.1f, $"blue marker expected at {string.Join(",", probes["markerLeft"])}, got {left}");
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task The_game_runs_in_its_portrait_window_and_saves_its_last_frame_into_a_new_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-game-" + Guid.NewGuid().ToString("N")[..8]);
        string png = Path.Combine(dir, "shots", "home.png"), data = Path.Combine(dir, "data");
        var log = await RunInWindow($"\"{BuildOutput(Path.Combine("src", "Drenchfall"), "Drenchfall.dll")}\" --exit-after 2 --data-dir \"{data}\" --screenshot \"{png}\"");
        if (log == null) return;
        Assert.DoesNotContain("stopped on an error", log);
        var img = PngImage.Load(png);
        Assert.Equal((540, 960), (img.Width, img.Height));
        var distinct = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var (r, g, b) = img[x, y];
                distinct.Add((int)(r * 63) << 12 | (int)(g * 63) << 6 | (int)(b * 63));
            }
        Assert.True(distinct.Count > 400, $"only {distinct.Count} colours: the game's picture looks blank");
        Directory.Delete(dir, true);
    }

    /// <summary>Pixels of a region that differ by more than a tenth in any channel between two pictures.</summary>
    private static int Changed(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (MathF.Max(MathF.Abs(r1 - r2), MathF.Max(MathF.Abs(g1 - g2), MathF.Abs(b1 - b2))) > 0.1f) n++;
            }
        return n;
    }

    [WindowTheory]
    // Rows of the 540 x 960 picture: one across the card's cream, and the bands of its button and headline.
    [InlineData("lose", "--autoplay-style idle", 12.1, 630, 825, 915, 515, 590)] // the lose card keeps to the bottom
    [InlineData("win", "--autoplay-style stay", 17.6, 545, 590, 700, 195, 290)]
    public async Task A_result_screen_keeps_moving_half_a_second_on(string name, string play, double at, int creamRow,
        int buttonTop, int buttonBottom, int headlineTop, int headlineBottom)
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-result-" + Guid.NewGuid().ToString("N")[..8]);
        string late = Path.Combine(dir, name + ".png"), data = Path.Combine(dir, "data");
        string args = FormattableString.Invariant($"--seed 1 {play} --exit-after {at + 0.5} --screenshot-at {at}");
        var log = await RunInWindow($"\"{BuildOutput(Path.Combine("src", "Drenchfall"), "Drenchfall.dll")}\" {args} --data-dir \"{data}\" --screenshot \"{late}\"");
        if (log == null) return;
        var a = PngImage.Load(Path.Combine(dir, FormattableString.Invariant($"{name}-at-{at}.png")));
        var b = PngImage.Load(late);
        Assert.Equal((540, 960), (b.Width, b.Height));
        // Both pictures show the screen's bright card.
        foreach (var img in new[] { a, b })
        {
            int cream = 0;
            for (int x = 150; x <= 390; x += 60)
            {
                var (r, g, bl) = img[x, creamRow];
                if (r > 0.93f && g > 0.93f && bl > 0.88f) cream++;
            }
            Assert.True(cream >= 3, $"no result card in the picture: {cream} of 5 points on it");
        }
        // Where the card is opaque (its headline and its button), nothing of the level shows through:
        // what changes there is the screen's own life (the button breathing, the headline rocking, confetti).
        int button = Changed(a, b, 110, buttonTop, 430, buttonBottom);
        int headline = Changed(a, b, 70, headlineTop, 470, headlineBottom);
        Assert.True(button + headline > 400, $"the {name} screen barely changed in 0.5 s: {button} pixels at the button, {headline} at the headline");
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task The_shipped_shop_icons_are_what_the_icon_tool_renders_from_the_current_models()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-icons-" + Guid.NewGuid().ToString("N")[..8]);
        var log = await RunInWindow($"\"{BuildOutput(Path.Combine("tools", "ShopIcons"), "Drenchfall.ShopIcons.dll")}\" \"{dir}\"");
        if (log == null) return;
        var shipped = Path.Combine(Engine.ContentRoot.Find(), "Shop", "Icons");
        var fresh = Directory.GetFiles(dir, "*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(Directory.GetFiles(shipped, "*.png").Select(Path.GetFileName).Order(), fresh);
        Assert.Equal(22, fresh.Count); // twelve skins, ten equipment items
        foreach (var name in fresh)
        {
            var a = PngImage.Load(Path.Combine(dir, name!));
            var b = PngImage.Load(Path.Combine(shipped, name!));
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            double diff = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var (r1, g1, b1) = a[x, y];
                    var (r2, g2, b2) = b[x, y];
                    diff += MathF.Abs(r1 - r2) + MathF.Abs(g1 - g2) + MathF.Abs(b1 - b2);
                }
            diff /= 3.0 * a.Width * a.Height;
            Assert.True(diff < 0.01, $"{name} differs from a fresh render by {diff:0.0000} on average: run tools/ShopIcons");
        }
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task A_start_without_a_sound_card_shows_only_the_games_own_warning_and_keeps_the_library_text_in_the_log()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-quiet-" + Guid.NewGuid().ToString("N")[..8]);
        string data = Path.Combine(dir, "data");
        var console = await RunInWindow($"\"{BuildOutput(Path.Combine("src", "Drenchfall"), "Drenchfall.dll")}\" --exit-after 0.5 --log-level debug --data-dir \"{data}\"");
        if (console == null) return;
        var file = File.ReadAllText(Path.Combine(data, "drenchfall.log"));
        var noise = console.Split('\n').Where(l => l.Length > 0 && !l.StartsWith('[')).ToList();
        Assert.True(noise.Count == 0, "lines on the console that are not the game's: " + string.Join(" | ", noise.Take(5)));
        Assert.DoesNotContain("[Warning] Native: AUDIO", console);
        if (file.Contains("No audio device", StringComparison.Ordinal))
        {
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(console, @"\[Warning\] No audio device could be opened: the game runs silent"));
            Assert.Contains("[Debug] Native: AUDIO", file); // the library's own words are kept for a bug report
        }
        Assert.DoesNotContain("[Warning] Analytics", console);
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task A_screenshot_that_cannot_be_written_is_named_and_the_run_exits_with_1()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-shot-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "taken"), "a file where the screenshot's folder should go");
        string png = Path.Combine(dir, "taken", "home.png");
        var log = await RunInWindow($"\"{BuildOutput(Path.Combine("src", "Drenchfall"), "Drenchfall.dll")}\" --exit-after 0.5 --data-dir \"{Path.Combine(dir, "data")}\" --screenshot \"{png}\"", expectedExitCode: 1);
        if (log == null) return;
        Assert.Contains($"The screenshot could not be written to '{png}'", log);
        Directory.Delete(dir, true);
    }

    /// <summary>The game's own content in a new folder, with the files of <paramref name="copied"/> copied (to be broken) and the rest linked.</summary>
    private static string ContentWith(string dir, string copied)
    {
        string content = Path.Combine(dir, "content");
        var real = Engine.ContentRoot.Find();
        Directory.CreateDirectory(Path.Combine(content, copied));
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            if (name == copied) continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(content, name), entry);
            else File.CreateSymbolicLink(Path.Combine(content, name), entry);
        }
        foreach (var f in Directory.EnumerateFiles(Path.Combine(real, copied)))
            File.Copy(f, Path.Combine(content, copied, Path.GetFileName(f)));
        return content;
    }

    [WindowFact]
    public async Task A_font_file_of_random_bytes_is_a_content_error_naming_the_file_and_the_run_exits_with_1()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-font-" + Guid.NewGuid().ToString("N")[..8]);
        var content = ContentWith(dir, "fonts");
        var junk = new byte[200_000];
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(content, "fonts", "Quicksand-Bold.ttf"), junk);
        var log = await RunInWindow($"\"{BuildOutput(Path.Combine("src", "Drenchfall"), "Drenchfall.dll")}\" --exit-after 0.5 --data-dir \"{Path.Combine(dir, "data")}\"",
            new Dictionary<string, string> { [Engine.ContentRoot.EnvironmentVariable] = content }, expectedExitCode: 1);
        if (log == null) return;
        Assert.Contains("fonts/Quicksand-Bold.ttf: $: not a font the game can draw with", log);
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task A_shader_that_does_not_compile_has_its_compiler_text_in_the_log_file_and_the_run_exits_with_1()
    {
        // the game's own content with one fragment shader broken
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-glsl-" + Guid.NewGuid().ToString("N")[..8]);
        string content = ContentWith(dir, "shaders"), data = Path.Combine(dir, "data");
        File.AppendAllText(Path.Combine(content, "shaders", "unlit.fs"), "\nthis is not glsl;\n");
        var log = await RunInWindow($"\"{BuildOutput(Path.Combine("src", "Drenchfall"), "Drenchfall.dll")}\" --exit-after 0.5 --data-dir \"{data}\"",
            new Dictionary<string, string> { [Engine.ContentRoot.EnvironmentVariable] = content }, expectedExitCode: 1);
        if (log == null) return;
        var file = File.ReadAllText(Path.Combine(data, "drenchfall.log"));
        Assert.Contains("Shader 'unlit' failed to compile", file);
        Assert.Matches(@"\[Warning\] Native: SHADER: \[ID \d+\] Compile error", file);
        Assert.Contains("syntax error", file); // the compiler's own words
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task A_played_level_draws_without_allocating_once_its_first_uses_are_done()
    {
        // The frame that loads a scene draws all of it and may allocate (first uses of its meshes, texts
        // and glyphs); every frame of play (scene, spray particles, beams, interface)
        // must draw allocation-free. A steady per-frame allocation would make nearly every frame
        // allocate and leave no allocation-free run at the end.
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-alloc-" + Guid.NewGuid().ToString("N")[..8]);
        var log = await RunInWindow($"\"{BuildOutput(Path.Combine("src", "Drenchfall"), "Drenchfall.dll")}\" --exit-after 6 --level 23 --autoplay --data-dir \"{Path.Combine(dir, "data")}\"");
        if (log == null) return;
        Assert.DoesNotContain("stopped on an error", log);
        var m = System.Text.RegularExpressions.Regex.Match(log, @"Drawing allocated (\d+) managed bytes over (\d+) frames after the first 10, in (\d+) of them: (\d+) in (\d+) scene-load frame\(s\), (\d+) in (\d+) frame\(s\) of play; steady state: 0 bytes over the last (\d+) frames");
        Assert.True(m.Success, $"no steady drawing allocation line in: {log}");
        int measured = int.Parse(m.Groups[2].Value), allocating = int.Parse(m.Groups[3].Value), steady = int.Parse(m.Groups[8].Value);
        long playBytes = long.Parse(m.Groups[6].Value);
        int loads = int.Parse(m.Groups[5].Value), playFrames = int.Parse(m.Groups[7].Value);
        Assert.True(measured >= 60, $"only {measured} frames drawn");
        Assert.True(loads >= 1, $"the level's load frame was not seen: {m.Value}");
        Assert.True(playBytes == 0 && playFrames == 0, $"frames of play allocated while drawing: {m.Value}");
        Assert.True(allocating <= loads, $"{allocating} frames allocated while drawing, {loads} of them loads");
        Assert.True(steady >= 30 && steady * 8 >= measured, $"only the last {steady} of {measured} frames drew without allocating");
        // The window names what the level scene's load and first frame cost against its settled frames.
        Assert.Matches(@"Scene 'MyGame': load frame [\d.]+ ms, first frame [\d.]+ ms \(update [\d.]+ ms\)", log);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task Sources_start_on_the_sound_device_after_their_delay_loop_and_stop_when_played_out()
    {
        // A sound device that accepts and drops every sample (ALSA's null device), so the player runs
        // its device path on a machine without a sound card.
        var home = Path.Combine(Path.GetTempPath(), "drenchfall-alsa-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_RUNTIME_DIR"] = home };
        var log = await RunTool("sound", OperatingSystem.IsLinux() ? env : null);
        Directory.Delete(home, true);
        if (log == null) return;
        if (log.Contains("sound: no device", StringComparison.Ordinal))
        {
            output.WriteLine("SKIPPED: no sound device could be opened, not even ALSA's null device; the game ran silent.");
            return;
        }
        double Field(string source, string what)
        {
            var m = System.Text.RegularExpressions.Regex.Match(log, source + " first ([-0-9.]+) last ([-0-9.]+) now (on|off)");
            Assert.True(m.Success, $"no report for {source} in: {log}");
            return what == "first" ? Parse(m.Groups[1].Value) : what == "last" ? Parse(m.Groups[2].Value) : m.Groups[3].Value == "on" ? 1 : 0;
        }
        static double Parse(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

        // The WAV clip from content (0.08 s) sounded and stopped once played out.
        Assert.True(Field("Wav", "first") >= 0, "the WAV clip never sounded");
        Assert.True(Field("Wav", "last") < 0.08 + 0.35, $"the WAV clip still sounded at {Field("Wav", "last")} s");
        Assert.Equal(0, Field("Wav", "now"));
        // The synthesised clip looping at pitch 1.5 (0.17 s a round) still sounds after 1.2 s.
        Assert.Equal(1, Field("Loop", "now"));
        Assert.True(Field("Loop", "last") > 1.0);
        // The one delayed by 0.4 s starts after its delay and plays its 0.25 s out.
        // (seen by the probe on the frame after the player acts, so a frame or two late on a busy machine)
        Assert.InRange(Field("Delayed", "first"), 0.4, 0.4 + 0.35);
        Assert.InRange(Field("Delayed", "last"), 0.4 + 0.15, 0.4 + 0.25 + 0.4);
        Assert.Equal(0, Field("Delayed", "now"));
    }

    [WindowFact]
    public async Task The_stream_draws_one_continuous_band_of_its_colour_from_the_nozzle_to_the_wall()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-jet-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "jet.png"), probesFile = Path.Combine(dir, "probes.json");
        var log = await RunTool($"jet \"{png}\" \"{probesFile}\"");
        if (log == null) return;
        var img = PngImage.Load(png);
        var probes = JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(probesFile))!;
        var c = probes["colour"];
        var water = (c[0] / 255f, c[1] / 255f, c[2] / 255f);
        // The jet's blue, or its lighter shine: blue ahead of red and green (the track is cream, the wall grey).
        bool IsWater((float R, float G, float B) p) => p.B > 0.55f && p.B > p.R + 0.25f && p.B >= p.G;
        // Every point of the water's path, nozzle to wall, has the jet's colour within a few pixels of it;
        // beside the path is the track.
        var gaps = new List<string>();
        int samples = probes["samples"][0];
        for (int i = 0; i <= samples; i++)
        {
            var at = probes[$"path{i}"];
            if (!IsWater(img[at[0], at[1]])) gaps.Add($"{i} at ({at[0]}, {at[1]}): {img[at[0], at[1]]}");
            var beside = probes[$"beside{i}"];
            Assert.False(IsWater(img[beside[0], beside[1]]), $"water beside the path at {i}");
        }
        Assert.True(gaps.Count == 0, "the band breaks at " + string.Join("; ", gaps));
        // It starts at the nozzle: a jet, not a cloud that begins further out.
        Assert.True(IsWater(Best(img, probes["nozzle"], 6, water)), "no water at the nozzle");
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public async Task A_text_made_only_of_new_characters_has_every_glyph_in_the_atlas_on_its_first_frame()
    {
        // The tool rebuilds the bundled fonts' atlases text by text (the Chinese interface texts, then
        // runs of 1, 2, 3, ... characters no earlier text used) and checks each character's box and ink.
        var log = await RunTool("glyphs");
        if (log == null) return;
        Assert.DoesNotContain("missing:", log);
        var m = System.Text.RegularExpressions.Regex.Match(log, @"glyphs: (\d+) texts, (\d+) characters, 0 missing");
        Assert.True(m.Success, log);
        Assert.True(int.Parse(m.Groups[2].Value) > 100, log);
    }

    [WindowFact]
    public async Task A_share_saves_a_picture_of_the_window_and_its_text_in_the_data_folders_shared_folder_only()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-share-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var log = await RunTool($"share \"{dir}\"");
        if (log == null) return;
        Assert.Contains("shared: True", log);
        var shared = Path.Combine(dir, "Shared");
        var img = PngImage.Load(Path.Combine(shared, "screenshot.png"));
        Assert.Equal((540, 960), (img.Width, img.Height));
        var text = Assert.Single(Directory.GetFiles(shared, "share-*.txt"));
        Assert.Contains("Have fun with this game!", File.ReadAllText(text));
        Assert.Contains("shown: " + shared, log);                      // the file browser is shown that folder
        Assert.All(Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories),
            f => Assert.StartsWith(shared, f));
        Directory.Delete(dir, true);
    }

    [WindowTheory]
    [InlineData("bare")]
    [InlineData("bare,scenery")] // blob shadows (see-through, far to near) and baked vertex colours
    public async Task The_bare_raylib_comparison_draws_the_engines_picture_allocation_free_and_prints_the_ratio(string options)
    {
        // The ratio means something only if the plain raylib side draws the same scene: the same moment,
        // drawn once by each, must match pixel for pixel (up to rounding).
        var dir = Path.Combine(Path.GetTempPath(), "drenchfall-bare-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "pair.png");
        var log = await RunTool($"bench 40 {options} \"{png}\"");
        if (log == null) return;
        var ratio = System.Text.RegularExpressions.Regex.Match(log, @"engine / bare: ([0-9.]+) \(medians\), ([0-9.]+) \(median of ([0-9]+) block pairs");
        Assert.True(ratio.Success, "no engine / bare ratio printed");
        Assert.True(double.Parse(ratio.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0 && int.Parse(ratio.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, ratio.Value);
        Assert.Matches(@"engine frame: mean [0-9.]+ ms, median [0-9.]+ ms, p95 [0-9.]+ ms, p99 [0-9.]+ ms, [0-9.]+ B/frame over 40 frames", log);
        Assert.Matches(@"bare frame: +mean [0-9.]+ ms, median [0-9.]+ ms, p95 [0-9.]+ ms, p99 [0-9.]+ ms, [0-9.]+ B/frame over 40 frames", log);
        Assert.Contains("drawing allocated 0 bytes in all while measuring", log);

        var engine = PngImage.Load(png);
        var bare = PngImage.Load(Path.Combine(dir, "pair-bare.png"));
        Assert.Equal((engine.Width, engine.Height), (bare.Width, bare.Height));
        var distinct = new HashSet<int>();
        int differing = 0;
        for (int y = 0; y < engine.Height; y++)
            for (int x = 0; x < engine.Width; x++)
            {
                var (r, g, b) = engine[x, y];
                var o = bare[x, y];
                if (MathF.Max(MathF.Abs(r - o.R), MathF.Max(MathF.Abs(g - o.G), MathF.Abs(b - o.B))) > 3f / 255f) differing++;
                if (x % 3 == 0 && y % 3 == 0) distinct.Add((int)(r * 63) << 12 | (int)(g * 63) << 6 | (int)(b * 63));
            }
        Assert.True(distinct.Count > 400, $"only {distinct.Count} colours: the picture looks blank");
        Assert.True(differing <= engine.Width * engine.Height / 1000, $"{differing} pixels differ between the engine's picture and plain raylib's of the same moment");
        Directory.Delete(dir, true);
    }

    /// <summary>Runs the render check tool in a window; null (skipped, with the reason written) when no window can be had.</summary>
    private Task<string?> RunTool(string toolArgs, IReadOnlyDictionary<string, string>? environment = null)
        => RunInWindow($"\"{ToolPath()}\" {toolArgs}", environment);

    /// <summary>Runs a built program (dll and arguments) with dotnet in a window; null (skipped, with the reason written) when no window can be had.</summary>
    private async Task<string?> RunInWindow(string dllAndArgs, IReadOnlyDictionary<string, string>? environment = null, int expectedExitCode = 0)
    {
        if (WindowAvailability.Missing() is { } missing)
        {
            output.WriteLine($"SKIPPED: {missing}.");
            return null;
        }
        Assert.True(display.Failure == null, display.Failure);
        string dotnet = Environment.ProcessPath != null && Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet"
            ? Environment.ProcessPath : "dotnet";
        var psi = new ProcessStartInfo(dotnet, dllAndArgs) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (display.Display != null) psi.Environment["DISPLAY"] = display.Display;
        if (environment != null) foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window did not close within 90 s");
        }
        string log = await stdout + await stderr;
        output.WriteLine(log);
        Assert.True(display.Gone() == null, display.Gone());
        Assert.True(p.ExitCode == expectedExitCode, $"the program exited with {p.ExitCode}, not {expectedExitCode}: {log}");
        return log;
    }

    [WindowTheory]
    [InlineData(0.5, 0.5)]
    [InlineData(1.0, 2.0)]
    [InlineData(0.5, 0.0)]
    public async Task Exit_after_counts_game_time_so_a_slowed_game_runs_longer_and_a_paused_one_still_closes(double seconds, double scale)
    {
        var log = await RunTool(FormattableString.Invariant($"timed {seconds} {scale}"));
        if (log == null) return;
        var m = System.Text.RegularExpressions.Regex.Match(log, @"timed run: game ([0-9.]+) s, real ([0-9.]+) s");
        Assert.True(m.Success, $"no timing line in: {log}");
        double game = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double real = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (scale == 0)
        {
            // Time stopped: the frames count their real length, so the window still closes.
            Assert.Equal(0, game);
            Assert.InRange(real, seconds * 0.9, seconds + 10);
            return;
        }
        // Stops on the first frame that reaches the game time; one frame is at most 0.25 s of real time.
        Assert.InRange(game, seconds - 1e-3, seconds + 0.25 * scale + 1e-3);
        Assert.True(real >= seconds / scale * 0.9, $"{seconds} s of game time at scale {scale} took only {real} s of real time");
    }

    private static float Dist((float R, float G, float B) a, (float R, float G, float B) b)
        => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>The pixel within <paramref name="radius"/> closest to <paramref name="colour"/>.</summary>
    private static (float R, float G, float B) Best(PngImage img, int[] at, int radius, (float R, float G, float B) colour)
    {
        (float R, float G, float B) best = (float.NaN, float.NaN, float.NaN);
        float bestDist = float.MaxValue;
        for (int y = at[1] - radius; y <= at[1] + radius; y++)
            for (int x = at[0] - radius; x <= at[0] + radius; x++)
                if (img.Contains(x, y) && Dist(img[x, y], colour) < bestDist) { best = img[x, y]; bestDist = Dist(best, colour); }
        return best;
    }

    private static int Near(PngImage img, int[] at, int radius, Func<(float R, float G, float B), bool> test)
    {
        int n = 0;
        for (int y = at[1] - radius; y <= at[1] + radius; y++)
            for (int x = at[0] - radius; x <= at[0] + radius; x++)
                if (img.Contains(x, y) && test(img[x, y])) n++;
        return n;
    }

    private static int InRect(PngImage img, int[] r, Func<(float R, float G, float B), bool> test)
    {
        int n = 0;
        for (int y = r[1]; y < r[1] + r[3]; y++)
            for (int x = r[0]; x < r[0] + r[2]; x++)
                if (img.Contains(x, y) && test(img[x, y])) n++;
        return n;
    }
}
