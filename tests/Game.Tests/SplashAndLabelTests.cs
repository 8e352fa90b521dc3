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
    public void The_drop_falls_and_lands_and_the_name_rises_as_the_logo_fades_in()
    {
        using var g = new FixtureGame(false, 540, 960, (1, "Straight"));
        g.Host.LoadScene("Boot");
        RectTransform Part(string path) => SceneObject.Find("Canvas")!.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!;
        var mark = Part("Logo/Mark");
        var name = Part("Logo/Name");
        var droplet = Part("Logo/Splash/Droplet0");
        var rest = (Mark: new System.Numerics.Vector2(0, -288), Name: new System.Numerics.Vector2(0, -190));
        g.Host.StepSeconds(0.2f);
        Assert.True(mark.anchoredPosition.Y > rest.Mark.Y + 100f, $"the drop is still falling at 0.2 s ({mark.anchoredPosition.Y})");
        Assert.True(name.anchoredPosition.Y < rest.Name.Y - 50f, $"the name has not risen yet at 0.2 s ({name.anchoredPosition.Y})");
        g.Host.StepSeconds(0.3f); // just after the landing: squashed, droplets flying
        Assert.True(mark.Transform.LocalScale.X > 1.02f && mark.Transform.LocalScale.Y < 0.98f, $"the drop squashes as it lands ({mark.Transform.LocalScale})");
        Assert.True(droplet.anchoredPosition.X < -50f && droplet.Transform.LocalScale.X > 0.5f, "a droplet splashes out");
        g.Host.StepSeconds(0.45f); // just before the game scene takes over: all at rest
        Assert.Equal(rest.Mark, mark.anchoredPosition);
        Assert.Equal(rest.Name.Y, name.anchoredPosition.Y, 1);
        Assert.Equal(1f, mark.Transform.LocalScale.X, 2);
        Assert.Equal(0f, droplet.Transform.LocalScale.X, 2);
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
