/*
 * Places boxes around a player at the origin and checks which of them DestroyerManager starts or
 * deactivates, and when. Piece puts a collider on a named layer, and StartCounter counts the
 * starts that reach it. The sweeps run on a timer, so the tests step to just before and just after
 * the expected moments and check both sides. Pieces outside a window or on another layer serve as
 * controls that must stay untouched.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The level sweeper's three windows and its cadence.</summary>
public class WaterSweeperTests
{
    /// <summary>
    /// The override counts and starts nothing, so repeated sweeps over the same piece each show up.
    /// </summary>
    private sealed class StartCounter : BaseObstacleMove
    {
        public int Starts;
        public override void StartAction() => Starts++;
    }

    private static SceneObject Piece(WaterWorld w, string name, string layer, Vector3 at, Vector3 size, bool body = false)
    {
        var o = w.Make(name, at);
        o.Layer = LayerMask.NameToLayer(layer);
        o.AddComponent<BoxCollider>().size = size;
        if (body)
        {
            // A kinematic body without gravity stays where it was put, so the piece cannot drift
            // out of its window.
            var rb = o.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        return o;
    }

    [Fact]
    public void Forward_window_starts_movers_2_to_22_units_ahead_at_2_s_then_every_0_9_s()
    {
        using var w = new WaterWorld();
        var player = w.Make("Player", new Vector3(0, 0, 0));
        w.Make("Sweeper").AddComponent<DestroyerManager>().playerTrans = player.Transform;
        var ahead = Piece(w, "Ahead", "ObstacleMove", new Vector3(3, 1, 10), Vector3.One, body: true).AddComponent<StartCounter>();
        // This box spans z from 0.25 to 1.75, just short of the window's near edge at 2.
        var close = Piece(w, "Close", "ObstacleMove", new Vector3(0, 1, 1), new Vector3(1, 1, 1.5f)).AddComponent<StartCounter>();
        var far = Piece(w, "Far", "ObstacleMove", new Vector3(0, 1, 30), Vector3.One).AddComponent<StartCounter>();
        var otherLayer = Piece(w, "Gauge", "Default", new Vector3(0, 1, 10), Vector3.One).AddComponent<StartCounter>();

        w.StepSeconds(1.95f);
        Assert.Equal(0, ahead.Starts);
        w.StepSeconds(0.1f);
        Assert.Equal(1, ahead.Starts); // first forward sweep at 2 s
        // The steps add up to 2.9 s here, just before the second sweep shows; the next 0.1 s
        // carries the test past it.
        w.StepSeconds(0.85f);
        Assert.Equal(1, ahead.Starts);
        w.StepSeconds(0.1f);
        Assert.Equal(2, ahead.Starts); // and again at 2.9 s
        Assert.Equal(0, close.Starts);
        Assert.Equal(0, far.Starts);
        Assert.Equal(0, otherLayer.Starts);

        // The box now spans z from 20.9 to 21.9, just inside the far edge at 22.
        far.Transform.Position = new Vector3(0, 1, 21.4f); // entering the window: started within 0.9 s
        w.StepSeconds(0.9f);
        Assert.Equal(1, far.Starts);
    }

    [Fact]
    public void Back_and_under_windows_deactivate_passed_and_fallen_obstacles_only()
    {
        using var w = new WaterWorld();
        var player = w.Make("Player", new Vector3(0, 0, 0));
        w.Make("Sweeper").AddComponent<DestroyerManager>().playerTrans = player.Transform;
        var behind = Piece(w, "Behind", "Obstacle", new Vector3(0, 1, -30), Vector3.One);
        // The box spans z from −4 to −2: behind the player, but too near for the back window to
        // take it.
        var justBehind = Piece(w, "JustBehind", "ObstacleMove", new Vector3(0, 1, -3), new Vector3(1, 1, 2));
        var fallen = Piece(w, "Fallen", "ObstacleMove", new Vector3(2, -20, 150), Vector3.One, body: true);
        var fallenFar = Piece(w, "FallenFar", "Obstacle", new Vector3(2, -20, 230), Vector3.One);
        // It shares its position with Behind, so its layer alone must save it from the back sweep;
        // EndLine tests the same for the under sweep.
        var scenery = Piece(w, "Scenery", "Building", new Vector3(0, 1, -30), Vector3.One);
        var endLine = Piece(w, "EndLine", "Default", new Vector3(0, -20, 50), Vector3.One);

        w.StepSeconds(2.2f); // forward only so far
        Assert.True(behind.ActiveSelf);
        w.StepSeconds(0.3f); // back sweep at 2.3 s
        Assert.False(behind.ActiveSelf);
        Assert.True(justBehind.ActiveSelf);
        // The fallen piece outlasts the back sweep, which shows that the under window runs at its
        // own time.
        Assert.True(fallen.ActiveSelf);
        w.StepSeconds(0.3f); // under sweep at 2.6 s
        Assert.False(fallen.ActiveSelf);
        Assert.True(fallenFar.ActiveSelf);
        Assert.True(scenery.ActiveSelf);
        Assert.True(endLine.ActiveSelf);
        Assert.True(justBehind.ActiveSelf);
    }
}
