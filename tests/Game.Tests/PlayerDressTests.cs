/*
 * Loads the MyGame scene in a seeded headless host and inspects the player that results. The
 * constructor builds a host for each test, LoadLevel loads the scene and steps two frames before
 * finding the player, and Dispose tears down the host and then the singletons. A setting that
 * shapes the player as it loads, such as the skin index, has to be stored before LoadLevel.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The real level scene's player: its skin, its equipment and its two animations.</summary>
public sealed class PlayerDressTests : IDisposable
{
    private readonly HeadlessHost host;

    public PlayerDressTests()
    {
        host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 3,
            Configure = w => GameSetup.Configure(w, new GameOptions { AdsReady = false }),
        });
    }

    /// <summary>
    /// The singletons are reached through static members, so without clearing they could carry this
    /// host's objects into the next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Singleton<UIManager>.Clear();
        Singleton<ContextManager>.Clear();
        Singleton<Localization>.Clear();
    }

    private PlayerController LoadLevel()
    {
        host.LoadScene("MyGame");
        host.Step(2);
        return SceneObject.Find("Player")!.GetComponent<PlayerController>()!;
    }

    /// <summary>Children of the body made from the equipment template (named like its root).</summary>
    private static int Equipment(PlayerController p)
    {
        // The name comes from the template rather than from equipGo, so leftover models that the
        // field no longer points to are counted too.
        var name = Resources.Load<SceneObject>("Shop/EquipModels/1")!.Name;
        int n = 0;
        var body = p.octopusBody!.Transform;
        // The IsLive check keeps a destroyed model that is still listed as a child out of the
        // count.
        for (int i = 0; i < body.ChildCount; i++)
            if (body.GetChild(i).SceneObject.IsLive && body.GetChild(i).SceneObject.Name == name) n++;
        return n;
    }

    [Fact]
    public void TheSelectedSkinPaintsBodyAndFeet()
    {
        Prefs.SetInt(MyGameData.PREF_OCTOPUS_SKIN_INDEX, 3);
        var p = LoadLevel();
        var skin = Resources.Load<Material>("SkinMat/Octupos_3");
        Assert.NotNull(skin);
        // The check is for the same instance, not an equal one: the renderers must share the
        // loaded material rather than hold copies.
        Assert.Same(skin, p.octopusBody!.GetComponent<MeshRenderer>()!.sharedMaterial);
        var feet = new List<MeshRenderer>();
        p.octopusFoot!.GetComponentsInChildren(feet, includeInactive: true);
        Assert.NotEmpty(feet);
        Assert.All(feet, r => Assert.Same(skin, r.sharedMaterial));
    }

    [Fact]
    public void ChangingTheEquipmentTwiceLeavesOneOnTheBodyAtItsTemplatePlace()
    {
        var p = LoadLevel();
        Assert.NotNull(p.equipGo);
        Assert.Same(p.octopusBody!.Transform, p.equipGo!.Transform.Parent);
        var template = Resources.Load<SceneObject>("Shop/EquipModels/1")!;
        Assert.Equal(template.Transform.LocalPosition, p.equipGo.Transform.LocalPosition); // the template's own placement
        Assert.NotEqual(Vector3.Zero, p.equipGo.Transform.LocalPosition);
        // Both changes run in one frame, so the second has to replace a model that was itself only
        // just made.
        p.ChangeModelEquip(p.octopusBody.Transform);
        p.ChangeModelEquip(p.octopusBody.Transform);
        host.Step();
        Assert.Equal(1, Equipment(p));
        Assert.True(p.equipGo!.IsLive);

        // A number with no model in this build wears nothing rather than failing.
        MyGameData.SetEquipIndex(11);
        p.ChangeModelEquip(p.octopusBody.Transform);
        host.Step();
        Assert.Null(p.equipGo);
        Assert.Equal(0, Equipment(p));
    }

    [Fact]
    public void TheOctopusIdlesOnTheHomeScreenRunsInTheRunAndStopsWhenItDies()
    {
        var p = LoadLevel();
        var animator = p.octuposAnimator!;
        Assert.True(animator.Enabled);
        Assert.Equal("Idle", animator.CurrentState);
        var body = p.octopusBody!.Transform;
        var y0 = body.LocalPosition.Y;
        host.StepSeconds(0.35f);
        Assert.NotEqual(y0, body.LocalPosition.Y); // it bobs while it waits

        Singleton<UIManager>.Instance!.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()!.ClickToPlay();
        host.Step();
        Assert.Equal("Run", animator.CurrentState);
        Assert.True(animator.IsPlaying);

        Assert.True(host.RunUntil(() => p.isPlayerDead, 30f), "nobody steers: the first red obstacle must end the run");
        // The animator need not stop at the moment of death; it is checked 1.3 seconds later.
        host.StepSeconds(1.3f);
        Assert.False(animator.Enabled);
    }
}
