using System.Text;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;
using Raylib_cs;

namespace Drenchfall.RenderCheck;

/// <summary>
/// Builds the bundled fonts' atlases the way the game does, one text at a time, each text made of
/// characters no earlier text used, and checks after every rebuild that each character of the text
/// has a glyph with a box inside the atlas and ink in that box: what a text shows on its first frame.
/// </summary>
internal static unsafe class GlyphCheck
{
    // Common characters; the sweep takes fresh runs of 1, 2, 3, ... of them.
    private const string Pool = "的一是不了人我在有他这中大来上们到说国和地也子时道出而要于就下得可你年生自会那后能对着事其里所去行过家十用发天如然作方成者多日都三小军二无同么经法当起与好看学进种将还分此心前面又定见只主没公从";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "glyphs");
        int failures = 0, strings = 0, characters = 0;
        try
        {
            using var bank = new FontBank(ContentRoot.Find());
            var texts = new List<string>();
            // The interface's Chinese texts in table order (the home screen's captions among them).
            var table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
                File.ReadAllText(Path.Combine(ContentRoot.Find(), "Localization", "Chinese.json")))!;
            texts.AddRange(table.Values);
            for (int len = 1, at = 0; at + len <= Pool.Length; at += len, len++) texts.Add(Pool.Substring(at, len));

            foreach (var text in texts)
            {
                var set = bank.Default;
                set.Want(text);
                bank.RefreshAll();
                strings++;
                var atlas = new Image[2];
                atlas[0] = Raylib.LoadImageFromTexture(set.Latin.Font.Texture);
                atlas[1] = Raylib.LoadImageFromTexture(set.Cjk.Font.Texture);
                foreach (var r in text.EnumerateRunes())
                {
                    int cp = r.Value;
                    if (cp <= ' ' || cp == 0x3000) continue;
                    characters++;
                    int f = set.FaceOf(cp);
                    var face = set.Face(f);
                    string? problem = Check(face, atlas[f], cp);
                    if (problem != null)
                    {
                        failures++;
                        Console.WriteLine($"missing: U+{cp:X4} '{char.ConvertFromUtf32(cp)}' of \"{text}\" on its first frame: {problem}");
                    }
                }
                Raylib.UnloadImage(atlas[0]);
                Raylib.UnloadImage(atlas[1]);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Console.WriteLine($"glyphs: {strings} texts, {characters} characters, {failures} missing");
        return failures == 0 ? 0 : 1;
    }

    private static string? Check(FontFace face, Image atlas, int cp)
    {
        int i = face.Index(cp);
        if (i < 0) return "no glyph in the atlas";
        var rec = face.Font.Recs[i];
        int w = atlas.Width, h = atlas.Height;
        if (!(rec.X >= 0 && rec.Y >= 0 && rec.Width > 0 && rec.Height > 0 && rec.X + rec.Width <= w && rec.Y + rec.Height <= h))
            return $"its box {rec.X},{rec.Y} {rec.Width}x{rec.Height} is not inside the {w}x{h} atlas";
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return $"atlas format {atlas.Format}";
        var px = (byte*)atlas.Data;
        long ink = 0;
        for (int y = (int)rec.Y; y < (int)(rec.Y + rec.Height); y++)
            for (int x = (int)rec.X; x < (int)(rec.X + rec.Width); x++)
                ink += px[(y * w + x) * 2 + 1];
        return ink > 0 ? null : "its box in the atlas is empty";
    }
}
