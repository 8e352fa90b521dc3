/*
 * Checks how touching colliders are reported to behaviours as enter and exit hooks, and how bodies
 * behave when code moves them or the level they hang under. A test creates its world first, since
 * the objects made after it are not handed one, then places boxes, bodies and recorders, advances
 * the frames and counts what the recorders noted. Counts are compared exactly, so a repeated
 * report fails a test just as a missing one does. Scrolling levels stand still in physics terms
 * and move through their transforms, which is why many tests compare positions relative to the
 * level. A few small behaviours act from inside the hooks to test changes made during reporting.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.PhysicsBridge;

public class ContactTests
{
    /// <summary>
    /// The faces meet after 0.85 s: the wall's near face starts at 4.75, the player's at 0.5, and
    /// the gap closes at 5 units a second. From then on the centres stay 0.75 apart (half of 1 plus
    /// half of 0.5), which is where the range around wallZ - 0.75 comes from.
    /// </summary>
    [Fact]
    public void ScrollingContainerCarriesWallsIntoAStationaryBodyWhichHearsOneEnter()
    {
        using var w = Build.World();
        var level = new SceneObject("Level");
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -5);
        Build.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 2, 0.5f), level.Transform);
        // Spans x 7 to 9 while the player spans -0.5 to 0.5, so any report naming it would be a
        // false contact.
        Build.Box("FarWall", new Vector3(8, 0, 9), new Vector3(2, 2, 0.5f), level.Transform); // passes beside the player
        var player = Build.Box("Player", Vector3.Zero, Vector3.One);
        var rb = Build.Body(player, gravity: false);
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var rec = player.AddComponent<ContactRecorder>();

        Build.Run(w, 3f);

        // The wall left z = 5 and travelled 15 units; the player is held in front of it all the way.
        var wallZ = level.Transform.Position.Z + 5f;
        Assert.InRange(wallZ, -10.2f, -9.8f);
        Assert.InRange(player.Transform.Position.Z, wallZ - 0.85f, wallZ - 0.7f);
        Assert.Equal(1, rec.Count("CollisionEnter", "Wall"));
        // Pushing must count as one unbroken contact. If the player bounced off the wall between
        // steps, an exit and a second enter would show up here.
        Assert.Equal(0, rec.Count("CollisionExit", "Wall"));
        Assert.Equal(0, rec.Count("CollisionEnter", "FarWall"));
        Assert.True(rec.Calls[0].Normal.Z < -0.99f, $"the wall pushes towards -z: {rec.Calls[0].Normal}");
    }

    /// <summary>Notes, for each hook, which of its own colliders the contact came through.</summary>
    public sealed class OwnColliderRecorder : Behaviour
    {
        public readonly List<(string Hook, string Other, string Own)> Calls = new();

        protected internal override void OnCollisionEnter(Collision collision)
            => Calls.Add(("CollisionEnter", collision.SceneObject.Name, collision.ThisCollider.SceneObject.Name));

        /// <summary>
        /// The trigger hook is handed the other collider alone, so the object's own side is read
        /// from Physics.reportingCollider. That is set while the hook runs; reading it at another
        /// time would give null and throw here.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
            => Calls.Add(("TriggerEnter", other.SceneObject.Name, Physics.reportingCollider!.SceneObject.Name));
    }

    /// <summary>
    /// Reach is a child without a Rigidbody, so its contacts are reported to the player's body
    /// along with those of the player's own box. Reach spans z 1 to 5 and the player's box ends at
    /// 0.5. At 5 units a second the meetings fall at about 0.15 s (Line with Reach), 0.75 s (Wall
    /// with Reach), 1.05 s (Line with Player) and 1.65 s (Wall with Player).
    /// </summary>
    [Fact]
    public void ABodyHearsWhichOfItsOwnCollidersMadeEachContact()
    {
        using var w = Build.World();
        var level = new SceneObject("Level");
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -5);
        Build.Box("Line", new Vector3(0, 0, 6), new Vector3(4, 2, 0.5f), level.Transform, trigger: true);
        Build.Box("Wall", new Vector3(0, 0, 9), new Vector3(4, 2, 0.5f), level.Transform);
        var player = Build.Box("Player", Vector3.Zero, Vector3.One);
        // Frozen so that the wall cannot shove the player along, which would shift the meeting
        // times worked out from the start positions.
        Build.Body(player, gravity: false).constraints = RigidbodyConstraints.FreezeAll;
        Build.Box("Reach", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 4), player.Transform, trigger: true);
        var rec = player.AddComponent<OwnColliderRecorder>();

        Build.Run(w, 2.5f);

        // The reaching trigger meets the line and the wall first; the body's own box meets the line later.
        Assert.Equal(("TriggerEnter", "Line", "Reach"), rec.Calls[0]);
        // The first call is pinned by index because its order matters; the later ones are looked
        // up anywhere in the list, so extra calls between them do not fail the test.
        Assert.Contains(("TriggerEnter", "Line", "Player"), rec.Calls);
        Assert.Contains(("TriggerEnter", "Wall", "Reach"), rec.Calls);
        Assert.Contains(("CollisionEnter", "Wall", "Player"), rec.Calls);
        Assert.Null(Physics.reportingCollider); // only while a hook runs
    }

    /// <summary>Slides its object to and fro along local x, as a moving obstacle's tween does; lets go of its body on the first contact.</summary>
    public sealed class SlideThenLetGo : Behaviour
    {
        /// <summary>
        /// Set on the first contact with something other than the floor; from then on Update leaves
        /// the position to the physics.
        /// </summary>
        public bool stopped;
        /// <summary>
        /// Goes on counting after the slide has stopped, so a value of 1 also shows that no second
        /// obstacle contact followed.
        /// </summary>
        public int enters;

        protected internal override void Update()
        {
            if (stopped) return;
            var p = Transform.LocalPosition;
            // Swings x between -1.5 and 1.5 about once every 1.57 s (2π / 4). Y and z are written
            // back as read, so what the physics does to height and depth is kept.
            Transform.LocalPosition = new Vector3(1.5f * MathF.Sin(Time.time * 4f), p.Y, p.Z);
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // The block rests on the floor from the start; without this check that contact would
            // end the slide before the player was reached.
            if (collision.Collider.CompareTag("Floor")) return;
            enters++;
            // Both steps are needed: while Update kept writing x, the freed body would be pulled
            // back onto the sine each frame, and with the freezes left on it could not tumble.
            stopped = true;
            GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        }
    }

    /// <summary>
    /// Block and player can overlap only while the block's z runs from 1 to -1, about a third of a
    /// second at this speed, and while its x is within 1 of the player's. Changing the scroll
    /// speed, the start z or the sine can therefore make them miss each other altogether.
    /// </summary>
    [Fact]
    public void SlidingObstacleOnTheScrollingLevelMeetsTheFrozenPlayerOnceThenTumbles()
    {
        using var w = Build.World();
        var level = new SceneObject("Level");
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -6);
        var floor = Build.Box("Floor", new Vector3(0, -0.5f, 20), new Vector3(12, 1, 60), level.Transform);
        // The tag is what SlideThenLetGo uses to tell its footing from an obstacle.
        floor.Tag = "Floor";
        var block = Build.Box("Block", new Vector3(0, 0.5f, 8), Vector3.One, level.Transform);
        Build.Body(block).constraints = RigidbodyConstraints.FreezeAll;
        var slide = block.AddComponent<SlideThenLetGo>();
        var blockRec = block.AddComponent<ContactRecorder>();
        var player = Build.Box("Player", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        Build.Body(player, gravity: false).constraints = RigidbodyConstraints.FreezeAll;
        var rec = player.AddComponent<ContactRecorder>();

        Build.Run(w, 3f);

        Assert.Equal(1, rec.Count("CollisionEnter", "Block"));
        Assert.Equal(1, slide.enters);
        Assert.Equal(1, blockRec.Count("CollisionEnter", "Player"));
        Assert.Equal(0, blockRec.Count("CollisionExit", "Floor")); // it kept its footing while it slid
        // Compared without tolerance: a body with all freezes on may not drift at all when it is
        // hit.
        Assert.Equal(Vector3.Zero, player.Transform.Position - new Vector3(0, 0.5f, 0));
        // Freed, the block was knocked about by the frozen player and then carried on past it.
        Assert.True(block.Transform.Position.Z < -1f, $"the block passed the player: {block.Transform.Position}");
    }

    /// <summary>
    /// The level container scrolls the track and the loose crates on it; the crates ride with the floor
    /// at any frame rate, also when frames are longer than a physics step (two steps in one frame) or
    /// when a step spans two short frames, and whether floor and crate hang directly under the container
    /// or a few levels down.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(30, false)]
    [InlineData(20, false)]
    [InlineData(45, false)]
    [InlineData(144, false)]
    [InlineData(30, true)]
    [InlineData(60, true)]
    public void LooseBodyOnAScrollingFloorTravelsWithItWithoutSliding(int framesPerSecond, bool nested)
    {
        using var w = Build.World();
        var level = new SceneObject("Level");
        // Floor and crate get separate parents, so that in the nested case the level is the only
        // ancestor they share and its motion has to be found further up the hierarchy.
        var track = level.Transform;
        var pieces = level.Transform;
        if (nested)
        {
            var board = new SceneObject("Board");
            board.Transform.SetParent(level.Transform, false);
            // The offset moves the floor's centre to z = 4, so it spans -26 to 34 and still lies
            // under the crate at 10.
            board.Transform.LocalPosition = new Vector3(0, 0, 4);
            var part = new SceneObject("Part");
            part.Transform.SetParent(board.Transform, false);
            track = part.Transform;
            var levelPart = new SceneObject("Level_2");
            levelPart.Transform.SetParent(level.Transform, false);
            pieces = levelPart.Transform;
        }
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 60), track);
        var crate = Build.Box("Crate", new Vector3(0, 0.5f, 10), Vector3.One, pieces);
        Build.Body(crate);
        float frame = 1f / framesPerSecond;
        void Run(float seconds)
        {
            // Rounded rather than cut off, so that a product landing just below a whole number
            // does not lose a frame.
            int frames = (int)MathF.Round(seconds * framesPerSecond);
            for (int i = 0; i < frames; i++) w.Frame(frame);
        }
        // The level stands still during this second; the scroller is added afterwards, so the
        // small movements of settling are not counted as sliding.
        Run(1f); // settle
        // Taken in the parent's space: a crate that rides along perfectly keeps this value while
        // its world position moves 18 units.
        var before = crate.Transform.LocalPosition;
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -6);

        Run(3f);

        Assert.InRange(level.Transform.Position.Z, -18.5f, -17.5f);
        var slide = crate.Transform.LocalPosition - before;
        Assert.True(slide.Length() < 0.1f, $"the crate slid {slide} on the moving floor at {framesPerSecond} frames per second");
        // Its own velocity is nought (the floor's motion is lent, not its own).
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Length() < 0.1f, $"own velocity {crate.GetComponent<Rigidbody>()!.Velocity}");
    }

    /// <summary>An idle obstacle (a body with its freezes on) waits on the scrolling level for its turn: it comes with the level.</summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeAll, 60)]
    [InlineData(RigidbodyConstraints.FreezeAll, 30)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 60)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 30)]
    public void FrozenBodyOnAScrollingContainerComesWithIt(RigidbodyConstraints freezes, int framesPerSecond)
    {
        // The freezes hold the body relative to its level, not to the world: even FreezePositionZ,
        // which locks the very axis of travel, must let the block be carried 12 units in two
        // seconds. FreezeRotation covers a body whose position is free.
        using var w = Build.World();
        var level = new SceneObject("Level");
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 60), level.Transform);
        var block = Build.Box("Block", new Vector3(0, 0.5f, 12), Vector3.One, level.Transform);
        Build.Body(block).constraints = freezes;
        for (int i = 0; i < framesPerSecond; i++) w.Frame(1f / framesPerSecond);
        // Read after a second of standing still, so the block has settled before its lag is
        // measured.
        var before = block.Transform.LocalPosition;
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -6);

        for (int i = 0; i < framesPerSecond * 2; i++) w.Frame(1f / framesPerSecond);

        Assert.InRange(level.Transform.Position.Z, -12.5f, -11.5f);
        var slide = block.Transform.LocalPosition - before;
        Assert.True(slide.Length() < 0.05f, $"the {freezes} block was left {slide} behind by its level at {framesPerSecond} frames per second");
        Assert.True(block.GetComponent<Rigidbody>()!.Velocity.Length() < 0.1f, $"own velocity {block.GetComponent<Rigidbody>()!.Velocity}");
    }

    /// <summary>
    /// The ball's centre goes from z = -4 to 4 in two seconds. With radius 0.5 it meets the gate,
    /// which spans -1 to 1, at z = -1.5 and parts from it at 1.5, so the run has time for both
    /// reports. An unchanged speed and end position show that the trigger neither slowed nor
    /// deflected it.
    /// </summary>
    [Fact]
    public void TriggerReportsEnterAndExitOnceAndPushesNothing()
    {
        using var w = Build.World();
        var gate = Build.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var gateRec = gate.AddComponent<ContactRecorder>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 0, -4);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = Build.Body(ball, gravity: false);
        var ballRec = ball.AddComponent<ContactRecorder>();
        rb.Velocity = new Vector3(0, 0, 4);

        Build.Run(w, 2f);

        Assert.InRange(ball.Transform.Position.Z, 3.8f, 4.2f);
        Assert.Equal(4f, rb.Velocity.Z, 2);
        Assert.Equal(1, gateRec.Count("TriggerEnter", "Ball"));
        Assert.Equal(1, gateRec.Count("TriggerExit", "Ball"));
        Assert.Equal(1, ballRec.Count("TriggerEnter", "Gate"));
        Assert.Equal(1, ballRec.Count("TriggerExit", "Gate"));
        Assert.Equal(0, ballRec.Count("CollisionEnter") + gateRec.Count("CollisionEnter"));
    }

    /// <summary>
    /// The player does not move, so the trigger's own motion has to produce the reports. The line
    /// touches the player at about 0.68 s and has passed it at about 0.83 s, well inside the two
    /// seconds.
    /// </summary>
    [Fact]
    public void TriggerOnAScrollingContainerReachesAStillPlayerOnce()
    {
        using var w = Build.World();
        var level = new SceneObject("Level");
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -8);
        Build.Box("EndLine", new Vector3(0, 0, 6), new Vector3(6, 4, 0.2f), level.Transform, trigger: true);
        var player = Build.Box("Player", Vector3.Zero, Vector3.One);
        Build.Body(player, gravity: false).constraints = RigidbodyConstraints.FreezeAll;
        var rec = player.AddComponent<ContactRecorder>();

        Build.Run(w, 2f);

        Assert.Equal(1, rec.Count("TriggerEnter", "EndLine"));
        Assert.Equal(1, rec.Count("TriggerExit", "EndLine"));
        Assert.Equal(0f, player.Transform.Position.Z, 3);
    }

    /// <summary>
    /// DynamicBody and KinematicBody both carry a Rigidbody and differ in isKinematic;
    /// StaticCollider has a collider and no body.
    /// </summary>
    public enum Mover { DynamicBody, KinematicBody, StaticCollider }

    /// <summary>A trigger on a still or a scrolling level, crossed by a body moved by code: every rigidbody hears it once; a bare collider does not.</summary>
    [Theory]
    [InlineData(Mover.DynamicBody, false)]
    [InlineData(Mover.KinematicBody, false)]
    [InlineData(Mover.KinematicBody, true)]
    [InlineData(Mover.StaticCollider, true)]
    public void TriggersHearEveryRigidbodyThatCrossesThem(Mover mover, bool levelScrolls)
    {
        // Either the gate or the ball moves, at 3 units a second, so the relative motion is the
        // same in all cases: they touch at 0.75 s and part at 1.25 s.
        using var w = Build.World();
        var level = new SceneObject("Level");
        if (levelScrolls) level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -3);
        var gate = Build.Box("Gate", new Vector3(0, 0, 3), new Vector3(2, 2, 0.5f), level.Transform, trigger: true);
        var gateRec = gate.AddComponent<ContactRecorder>();
        var ball = Build.Box("Ball", Vector3.Zero, Vector3.One);
        var ballRec = ball.AddComponent<ContactRecorder>();
        if (mover != Mover.StaticCollider) Build.Body(ball, gravity: false).isKinematic = mover == Mover.KinematicBody;
        if (!levelScrolls) ball.AddComponent<Scroller>().velocity = new Vector3(0, 0, 3);

        Build.Run(w, 3f);

        // With a bare collider neither side has a Rigidbody, so no report is due on either side,
        // even though the boxes do overlap.
        int expected = mover == Mover.StaticCollider ? 0 : 1;
        Assert.Equal(expected, gateRec.Count("TriggerEnter", "Ball"));
        Assert.Equal(expected, gateRec.Count("TriggerExit", "Ball"));
        Assert.Equal(expected, ballRec.Count("TriggerEnter", "Gate"));
        Assert.Equal(expected, ballRec.Count("TriggerExit", "Gate"));
        Assert.Equal(0f, ball.Transform.Position.X, 3); // pushed by nothing
    }

    /// <summary>
    /// The first three values take away the floor and the zone and leave the crate to hear the
    /// exits; the last takes away the crate and leaves the other two to hear them.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyRigidbodyObject }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyRigidbodyObject)]
    public void ExitIsSynthesisedWhenOneSideGoesAway(Removal how)
    {
        using var w = Build.World();
        var floor = Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorRec = floor.AddComponent<ContactRecorder>();
        var crate = Build.Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        Build.Body(crate);
        var crateRec = crate.AddComponent<ContactRecorder>();
        // Reaches from y = -1 to 2, so it holds the crate both while it drops and once it rests at
        // about 0.5. No movement ends the overlap before the removal.
        var zone = Build.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        Build.Run(w, 1.5f);
        // Both contacts must exist before the removal, otherwise the exits counted below would
        // prove nothing.
        Assert.Equal(1, floorRec.Count("CollisionEnter", "Crate"));
        Assert.Equal(1, zoneRec.Count("TriggerEnter", "Crate"));

        switch (how)
        {
            case Removal.DisableCollider: floor.GetComponent<BoxCollider>()!.enabled = false; zone.GetComponent<BoxCollider>()!.enabled = false; break;
            case Removal.DeactivateObject: floor.SetActive(false); zone.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.Destroy(floor); EngineObject.Destroy(zone); break;
            case Removal.DestroyRigidbodyObject: EngineObject.Destroy(crate); break;
        }
        Build.Run(w, 0.5f);

        // Checks the side that remains. Nothing has moved apart at the moment of removal, so the
        // exit must come from the removal itself.
        if (how == Removal.DestroyRigidbodyObject)
        {
            Assert.Equal(1, floorRec.Count("CollisionExit", "Crate"));
            Assert.Equal(1, zoneRec.Count("TriggerExit", "Crate"));
        }
        else
        {
            Assert.Equal(1, crateRec.Count("CollisionExit", "Floor"));
            Assert.Equal(1, crateRec.Count("TriggerExit", "Zone"));
            // Losing its support must also set the resting crate moving: it has half a second to
            // drop from about 0.5 to below 0.
            Assert.True(crate.Transform.Position.Y < 0f, "the crate falls once the floor is gone");
        }
    }

    /// <summary>A pit that swallows whatever lands on it, from inside the contact callback; it also turns its own collider off after three.</summary>
    public sealed class Pit : Behaviour
    {
        public int swallowed;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Hooks must run on the thread that drives the frames, since they change scene objects
            // directly.
            Assert.Equal(Environment.CurrentManagedThreadId, MainThread);
            EngineObject.Destroy(collision.SceneObject);
            // Switches off the very collider whose contact is being reported. The count is raised
            // before the comparison, so this happens during the third hit.
            if (++swallowed == 3) GetComponent<BoxCollider>()!.enabled = false;
        }

        /// <summary>
        /// The test must set this before running any frames; left at 0 it matches no managed thread
        /// and the check in the hook fails.
        /// </summary>
        internal static int MainThread;
    }

    [Fact]
    public void CallbacksMayDestroyAndDisableWhatTheyTouch()
    {
        using var w = Build.World();
        Pit.MainThread = Environment.CurrentManagedThreadId;
        var floor = Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pit = floor.AddComponent<Pit>();
        var rec = floor.AddComponent<ContactRecorder>();
        var crates = new List<SceneObject>();
        // Each crate starts 1.5 units higher than the one before, with bottoms at 0.5, 2, 3.5 and
        // 5, so they land one after another. The third has switched the pit off before the fourth
        // arrives; landing together, the fourth could be reported too.
        for (int i = 0; i < 4; i++)
        {
            var c = Build.Box("Crate" + i, new Vector3(i * 2f, 1f + i * 1.5f, 0), Vector3.One);
            Build.Body(c);
            crates.Add(c);
        }
        var physics = PhysicsWorld.Of(w);

        Build.Run(w, 2f);

        Assert.Equal(3, pit.swallowed);
        // The recorder shares the object with the pit, so every enter must reach both behaviours
        // although one of them destroys the crate.
        Assert.Equal(3, rec.Count("CollisionEnter"));
        // The third crate has two reasons to part, its own destruction and the disabled collider,
        // and must still give a single exit.
        Assert.Equal(3, rec.Count("CollisionExit")); // each swallowed crate leaves the contact once
        for (int i = 0; i < 3; i++) Assert.True(crates[i].IsDestroyed);
        Assert.False(crates[3].IsDestroyed);
        Assert.True(crates[3].Transform.Position.Y < -2f, "the last crate falls through the disabled pit");
        Assert.Equal(2, physics.BodyCount); // the pit's static body and the last crate
    }

    /// <summary>
    /// The root has the Rigidbody but no collider, and the wheel has the collider but no Rigidbody.
    /// One touch of the floor must therefore be reported on both objects, once each.
    /// </summary>
    [Fact]
    public void CallbacksReachTheRigidbodyObjectAndTheChildColliderObject()
    {
        using var w = Build.World();
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 2, 0);
        Build.Body(root);
        var rootRec = root.AddComponent<ContactRecorder>();
        var wheel = Build.Box("Wheel", new Vector3(0, 1.5f, 0), Vector3.One, root.Transform);
        var wheelRec = wheel.AddComponent<ContactRecorder>();
        Build.Run(w, 2f);
        Assert.Equal(1, rootRec.Count("CollisionEnter", "Floor"));
        Assert.Equal(1, wheelRec.Count("CollisionEnter", "Floor"));
    }
}

/// <summary>
/// Covers bodies that are set moving from outside the simulation: a sleeping one met by a scrolling
/// wall, and an awake one whose position is written every frame.
/// </summary>
public class WakeAndMoveTests
{
    [Fact]
    public void SleepingCrateIsWokenAndPushedByAScrollingWall()
    {
        using var w = Build.World();
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 60));
        var crate = Build.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Build.Body(crate);
        Build.Run(w, 4f);
        // Guards the test's own setup: if the crate were still awake, the push below would pass
        // without showing that a sleeper is woken.
        Assert.True(rb.IsSleeping, "the crate should have gone to sleep");
        // Built after the crate has fallen asleep, so the approaching wall is what has to wake it.
        // It touches the crate after about 0.56 s and ends at z = -5, leaving the crate near
        // -5.75, well past the limit of -3.
        var level = new SceneObject("Level");
        Build.Box("Wall", new Vector3(0, 0.5f, 3), new Vector3(4, 1, 0.5f), level.Transform);
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -4);
        var rec = crate.AddComponent<ContactRecorder>();

        Build.Run(w, 2f);

        Assert.True(crate.Transform.Position.Z < -3f, $"pushed along: {crate.Transform.Position}");
        Assert.Equal(1, rec.Count("CollisionEnter", "Wall"));
    }

    [Fact]
    public void DynamicBodyMovedByCodeIsTeleportedAndKeepsSimulating()
    {
        using var w = Build.World();
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var player = Build.Box("Player", new Vector3(0, 0.5f, 0), Vector3.One);
        // Keeps the box upright, so that friction with the floor cannot tip it while it is
        // dragged.
        Build.Body(player).constraints = RigidbodyConstraints.FreezeRotation;
        var rec = player.AddComponent<ContactRecorder>();
        Build.Run(w, 1f);
        for (int i = 0; i < 60; i++)
        {
            // Read afresh each frame, so the height found by the physics is written back unchanged
            // and x alone is shifted. Sixty shifts of 0.05 give the expected 3 units.
            var p = player.Transform.Position;
            player.Transform.Position = new Vector3(p.X + 0.05f, p.Y, p.Z); // the finger drags it sideways
            w.Frame(1f / 60f);
        }
        Assert.InRange(player.Transform.Position.X, 2.9f, 3.1f);
        Assert.InRange(player.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(1, rec.Count("CollisionEnter", "Floor"));
        // Sixty small teleports must not break the floor contact; dropping and finding it again on
        // each move would show here as exits and above as extra enters.
        Assert.Equal(0, rec.Count("CollisionExit", "Floor"));
    }
}
