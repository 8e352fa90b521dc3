using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The splash fades in as one picture; the level label on the track reads on every colour theme.</summary>
public class SplashAndLabelTests
{
    /// <summary>
    /// How much of each drawn part shows: its own alpha, times what every later rectangle that covers
    /// it whole lets through. What covers the whole window (the background) is not a part.
    /// </summary>
    private static List<(string What, float Shown)> LogoParts(UiDrawList list, int width, int height)
    {
        var cmds = list.Commands;
        var parts = new List<(string, float)>();
        for (int i = 0; i < cmds.Length; i++)
        {
            var c = cmds[i];
            if (c.Kind is UiDrawKind.PushClip or UiDrawKind.PopClip) continue;
            if (c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.Z >= width && c.Rect.W >= height) continue;
            float shown = c.Color.a;
            for (int j = i + 1; j < cmds.Length; j++)
            {
                var over = cmds[j];
                bool covers = over.Kind == UiDrawKind.Rect && over.Rotation == 0f && over.Rect.X <= c.Rect.X && over.Rect.Y <= c.Rect.Y
                              && over.Rect.X + over.Rect.Z >= c.Rect.X + c.Rect.Z && over.Rect.Y + over.Rect.W >= c.Rect.Y + c.Rect.W;
                if (covers) shown *= 1f - over.Color.a;
            }
            parts.Add(($"{c.Kind} {c.Text} at {c.Rect}", shown));
        }
        return parts;
    }

    [Fact]
    public void The_whole_logo_fades_in_together()
    {
        using var g = new FixtureGame(false, 540, 960, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var ui = g.Host.World.GetOrAddSystem<UiSystem>();
        g.Host.StepSeconds(0.2f);
        var early = LogoParts(ui.Rebuild(), 540, 960);
        Assert.True(early.Count >= 4, "the logo has its mark and name");
        // The fade's S curve is at about 0.1 at 0.2 s: every part, mark and name alike, is that faint.
        foreach (var (what, shown) in early) Assert.True(shown <= 0.2f, $"at 0.2 s {what} already shows {shown:0.00}");
        g.Host.StepSeconds(0.78f); // just before the game scene takes over
        var late = LogoParts(ui.Rebuild(), 540, 960);
        Assert.Contains(late, p => p.What.Contains("DRENCHFALL") && p.Shown > 0.99f);
        Assert.True(late.Max(p => p.Shown) > 0.99f);
    }

    [Fact]
    public void The_level_label_reads_on_every_theme()
    {
        using var g = new FixtureGame(false, 540, 960, (1, "Straight"));
        g.Host.LoadScene("Boot");
        g.WaitForHome();
        var generator = SceneObject.Find("MainContainer")!.GetComponent<MainGenerator>()!;
        Assert.True(generator.lcj_arr.Length >= 8, "the themes are loaded");
        var bad = new List<string>();
        foreach (var theme in generator.lcj_arr)
        {
            generator.levelColorJSON = theme;
            generator.InitLevelColor();
            float contrast = ColorTools.Contrast(generator.level3DText!.color, generator.boardMat!.color);
            if (contrast < 4.5f) bad.Add($"board {theme.color2}: contrast {contrast:0.0}");
        }
        Assert.True(bad.Count == 0, "the level label is hard to read on: " + string.Join(", ", bad));
    }
}
