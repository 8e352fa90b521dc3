/*
 * Drives a FixtureGame with one small level through taps and watches the screen frame by frame.
 * Both tests boot and wait for the home view before touching the play button. One then lets the
 * run hit a wall and samples its colour; the other follows the button's face through rest, press
 * and release.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>How the screens answer the finger and show why a run ended.</summary>
public class ResultFeelTests
{
    [Fact]
    public void The_piece_that_ended_the_run_flashes_under_the_lose_screen()
    {
        using var g = new FixtureGame(false, 540, 960, (1, "Wall"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        // No steering is sent, so the player runs into the wall; the lose screen must be up within
        // 10 seconds.
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 10f));
        var wall = SceneObject.Find("MainContainer")!.Transform.Find("Level_1/Wall")!.SceneObject;
        Assert.NotNull(wall.GetComponent<HitFlash>());
        var mesh = wall.Transform.Find("Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Equal colours collapse in the set, so two entries prove a change whatever the colours
        // are.
        var seen = new HashSet<Color>();
        for (int i = 0; i < 40; i++)
        {
            g.Host.Step();
            seen.Add(mesh.material.color);
        }
        Assert.True(seen.Count >= 2, "the wall keeps one colour");
        // Only the piece that hit flashes (every red piece has its flash ready, switched off): the shared red stays red.
        var flashes = new List<HitFlash>();
        SceneObject.Find("MainContainer")!.GetComponentsInChildren(flashes, includeInactive: true);
        Assert.Single(flashes, f => f.Enabled);
    }

    [Fact]
    public void A_held_button_sinks_onto_its_base_and_the_play_button_breathes_only_while_it_can_be_pressed()
    {
        using var g = new FixtureGame(false, 540, 960, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        var play = home.tapPlayBtn!;
        var face = play.Transform.Find("Face")!;
        var faceRect = face.SceneObject.GetComponent<RectTransform>()!;
        float rest = faceRect.anchoredPosition.Y;

        var scales = new List<float>();
        for (int i = 0; i < 80; i++) { g.Host.Step(); scales.Add(face.LocalScale.X); }
        Assert.True(scales.Max() - scales.Min() > 0.03f, "the play button does not breathe");

        // While held, the face must sit 12 units below its rest place and at scale 1, so the
        // breathing has to stop too.
        g.Host.Down(FixtureGame.Centre(play));
        g.Host.Step(2);
        Assert.Equal(rest - 12f, faceRect.anchoredPosition.Y, 3);
        Assert.Equal(1f, face.LocalScale.X, 3);
        g.Host.Up();
        g.Host.Step(2);
        Assert.Equal(rest, faceRect.anchoredPosition.Y, 3);

        // Once pressed, play is off (the run starts): it stands still.
        g.Host.StepSeconds(0.5f);
        Assert.False(play.IsInteractable());
        Assert.Equal(1f, face.LocalScale.X, 3);
    }
}
