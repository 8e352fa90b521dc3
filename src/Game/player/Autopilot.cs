using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// A player of our own for demos, tests and tools. It plays through the touch input only (the
/// world's pointer, as a finger would), and decides from what a player can see: where the pieces
/// ahead are, whether a gauge looks full, where its own nozzle points and the water bar. It presses
/// play on the home screen, then each frame: picks the nearest unfilled gauge or wheel ahead (else
/// the nearest loose or moving threat), slides sideways until the nozzle's line crosses it and holds
/// the spray; steps out of the way of lethal pieces close ahead; lets go to refill when nothing needs
/// water or the tank is dry. A seed varies its small aiming errors and reaction times.
/// Use: <c>Autopilot.Attach(world, seed)</c>; it survives scene loads.
/// </summary>
public sealed partial class Autopilot : Behaviour
{
    private const float LookAhead = 26f;
    private const float DangerAhead = 9f;
    private const float ImminentAhead = 4f;
    // The player's sphere (0.75) plus one frame's slide, so a lane edge is never grazed.
    private const float BodyRadius = 0.95f;
    // The player's sphere with only a sliver of room: what it threads when nothing wider is left
    // (a loose bar lying across a door's mouth, a block beside a closed half of the track).
    private const float SqueezeRadius = 0.8f;
    private const float TrackHalfWidth = 4.3f;
    // The half width of the lane a threat must be in to be worth the water.
    private const float LaneHalfWidth = 1.6f;
    private const int MaxSeen = 128;
    // A running mover is watered from as soon as it starts (the sweeper starts it up to 22 ahead):
    // the stream only comes down to a piece's height some 11 to 16 units out.
    private const float MoverAhead = 23f;

    private readonly Collider[] seen = new Collider[MaxSeen];
    private AutopilotFinger finger = null!;
    private GameRandom random = new(1);
    private SceneObject? player;
    private PlayerWaterScript? tank;
    private Vector2 pointer;
    private bool fingerDown;
    private bool refilling;
    private float aimError;
    private float nextErrorAt;
    private int reactionFrames;

    /// <summary>
    /// A handicap for measuring how hard the levels are: the player's reaction comes this many seconds
    /// late (where it wants to stand is acted on that long after it saw why), fixed for the run.
    /// </summary>
    public float reactionDelay;

    /// <summary>A handicap: its small aiming errors are this many times larger.</summary>
    public float aimErrorScale = 1f;

    // The places it wanted to stand, newest last, for the reaction delay.
    private readonly float[] wantHistory = new float[128];
    private int wantCount;

    /// <summary>Frames this autopilot has driven (for tools).</summary>
    public int FramesDriven { get; private set; }

    /// <summary>Whether the autopilot presses play on the home screen by itself.</summary>
    public bool pressPlay = true;

    /// <summary>Whether the autopilot presses the result screens' buttons (next level, play again).</summary>
    public bool pressResults = true;

    /// <summary>Puts an autopilot into <paramref name="world"/> (kept across scene loads).</summary>
    public static Autopilot Attach(GameWorld world, int seed)
    {
        world.MakeCurrent();
        var o = new SceneObject("Autopilot");
        o.KeepAcrossSceneLoads = true;
        var pilot = o.AddComponent<Autopilot>();
        pilot.random = new GameRandom(seed);
        pilot.finger = world.GetOrAddSystem<AutopilotFinger>();
        return pilot;
    }

    protected override void LateUpdate()
    {
        FramesDriven++;
        finger ??= World.GetOrAddSystem<AutopilotFinger>();
        if (Tapping()) return;
        if (!Resolve())
        {
            Release();
            TryPressButton();
            return;
        }
        if (DriveStyle()) return;
        Drive();
    }

    private bool Resolve()
    {
        if (player == null || !player.ActiveInHierarchy)
        {
            player = SceneObject.Find("Player");
            tank = null;
            wantCount = 0;
            ReadLevelSpeed();
        }
        if (player == null) return false;
        if (tank == null) tank = player.GetComponent<PlayerWaterScript>();
        return tank != null && IsRunning();
    }

    private void Drive()
    {
        var tankNow = tank!;
        var p = player!.Transform.Position;
        if (Time.time >= nextErrorAt)
        {
            aimError = random.Range(-0.25f, 0.25f) * aimErrorScale;
            reactionFrames = random.Range(0, 4);
            nextErrorAt = Time.time + random.Range(0.4f, 0.9f);
        }

        int n = Physics.OverlapBoxNonAlloc(new Vector3(0f, 2f, p.Z + LookAhead * 0.5f), new Vector3(8f, 4f, LookAhead * 0.5f + 1f), seen);
        Collider? target = null;
        Collider? threat = null;
        float targetZ = float.MaxValue, threatZ = float.MaxValue, targetRank = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = seen[i];
            var o = c.SceneObject;
            var b = c.Bounds;
            if (o.CompareTag("WaterPointer"))
            {
                if (b.Center.Z < p.Z + 1.5f || LooksFull(o) || StreamPassesOver(o, b, tankNow.waterPs)) continue;
                // The nearest first; a bubble rich in coins counts as nearer than it is.
                float rank = b.Center.Z - BubbleLure(o);
                if (rank < targetRank) { targetRank = rank; targetZ = b.Center.Z; target = c; }
            }
            // A moving obstacle is always sprayed until it stops (running, it keeps its distance
            // ahead); a loose body, or a mover once stopped, only while it is in the player's own
            // lane: one beside the lane is left alone, not herded down the track into the next door.
            else if (IsLethal(c) && b.Max.Z > p.Z + 1f && b.Center.Z < p.Z + (Travels(o) ? MoverAhead : 16f) && IsLoose(c)
                     && (StillMoving(o) || (p.X + LaneHalfWidth > b.Min.X && p.X - LaneHalfWidth < b.Max.X)))
            {
                if (Travels(o)) Watch(c);
                if (b.Center.Z < threatZ) { threatZ = b.Center.Z; threat = c; }
            }
        }
        ForgetUnseen();

        // Where the stream would cross the focus: follow the nozzle's line.
        float wantX = p.X;
        bool wantSpray = false;
        // A running mover nearer than the gauge is stopped first: it keeps its place ahead and would
        // be pressed into the player by the door or gate behind it.
        var focus = threat != null && threatZ < targetZ && StillMoving(threat.SceneObject) ? threat : target ?? threat;
        if (focus != null && !(refilling && target == null))
        {
            var head = tankNow.modelHeadTrans ?? tankNow.controlHeadTrans ?? player.Transform;
            var fwd = head.Forward;
            var nozzle = head.Position;
            var fb = focus.Bounds;
            var aimAt = fb.Center;
            // A sliding or hopping mover: aim where it will be when the water gets there.
            if (focus == threat && Travels(focus.SceneObject) && tankNow.waterPs != null)
                Lead(focus, nozzle, tankNow.waterPs.startSpeed * MathF.Max(fwd.Z, 0.1f), out aimAt);
            float hitX = fwd.Z > 0.05f ? nozzle.X + fwd.X / fwd.Z * (aimAt.Z - nozzle.Z) : nozzle.X;
            float err = aimAt.X + aimError * fb.Extents.X - hitX;
            // The nozzle line moves about (1 + distance / 4.35) times as far as the player.
            float gain = 1f + MathF.Max(0f, aimAt.Z - nozzle.Z) / 4.35f;
            wantX = p.X + err / gain;
            // A gauge still so far that the water would land in front of it: aim, but keep the water.
            wantSpray = focus != target || !FallsShort(tankNow.waterPs, fb);
        }

        wantX = Math.Clamp(wantX, -TrackHalfWidth, TrackHalfWidth);
        wantX = AvoidDanger(p, wantX, n, target);
        if (reactionDelay > 0f) wantX = Delayed(wantX);

        // Water: let go when dry, come back once there is a useful amount or a gauge is close.
        if (tankNow.isEmptyFreeze || tankNow.waterValue <= 0.01f) refilling = true;
        else if (refilling && (tankNow.waterValue >= 0.45f || (target != null && targetZ - p.Z < 9f && tankNow.waterValue > 0.15f))) refilling = false;

        float dx = wantX - p.X;
        // The finger slides the player 6 units per second: smaller corrections than about half a
        // frame's slide would only rock it to and fro.
        bool move = MathF.Abs(dx) > MathF.Max(0.08f, 3.6f * Time.deltaTime);
        if (reactionFrames > 0) { reactionFrames--; move = false; }
        // Something lethal right beside the player, in the way it wants to go: wait for it to pass.
        if (move && SideBlocked(p, dx, n)) move = false;
        bool mustDodge = move && MathF.Abs(dx) > 0.5f && DangerClose(p, n);
        bool hold = (wantSpray && !refilling) || mustDodge || (move && !refilling);
        if (!hold) { Release(); return; }

        if (!fingerDown)
        {
            pointer = new Vector2(World.ScreenWidth * 0.5f, World.ScreenHeight * 0.45f);
            fingerDown = true;
            finger.Set(true, pointer);
            return;
        }
        if (move)
        {
            pointer.X += dx > 0 ? 2f : -2f;
            // The finger reached the screen's edge: lift it; it goes down again in the middle.
            if (pointer.X < 20f || pointer.X > World.ScreenWidth - 20f) { Release(); return; }
        }
        finger.Set(true, pointer);
    }

    /// <summary>The place it wanted to stand <see cref="reactionDelay"/> seconds ago (the oldest it has, early in a run).</summary>
    private float Delayed(float wantNow)
    {
        int frames = Math.Clamp((int)MathF.Round(reactionDelay / MathF.Max(Time.deltaTime, 1e-4f)), 0, wantHistory.Length - 1);
        if (wantCount == wantHistory.Length)
        {
            Array.Copy(wantHistory, 1, wantHistory, 0, wantHistory.Length - 1);
            wantCount--;
        }
        wantHistory[wantCount++] = wantNow;
        int i = wantCount - 1 - frames;
        return wantHistory[i < 0 ? 0 : i];
    }

    /// <summary>
    /// Whether the stream, on the arc a player sees it fly, is already below the bottom of a target
    /// whose front is at <paramref name="b"/>'s near face.
    /// </summary>
    private static bool FallsShort(ParticleSystem? stream, Bounds b)
    {
        if (stream == null) return false;
        var t0 = stream.Transform;
        var dir = t0.Forward;
        float vz = stream.startSpeed * dir.Z;
        if (vz <= 0.1f) return false;
        float t = (b.Min.Z - t0.Position.Z) / vz;
        if (t <= 0f) return false;
        float y = t0.Position.Y + stream.startSpeed * dir.Y * t - 0.5f * 9.81f * stream.gravityModifier * t * t;
        return y < b.Min.Y + 0.2f;
    }

    /// <summary>
    /// Moves <paramref name="wantX"/> to the nearest lane that no lethal piece ahead covers: first
    /// looking 9 units ahead (time to cross the track), else only at what is about to arrive; when no
    /// lane of comfortable width is left, the narrowest one the player's body still fits through.
    /// </summary>
    private float AvoidDanger(Vector3 p, float wantX, int n, Collider? target)
    {
        float x = FreeLane(p, wantX, n, DangerAhead, BodyRadius, 0.2f);
        if (float.IsNaN(x)) x = FreeLane(p, wantX, n, ImminentAhead, BodyRadius, 0.2f);
        if (float.IsNaN(x)) x = FreeLane(p, wantX, n, DangerAhead, SqueezeRadius, 0.05f);
        if (float.IsNaN(x)) x = FreeLane(p, wantX, n, ImminentAhead, SqueezeRadius, 0.05f);
        // Nowhere is free (a closed door across the track): keep aiming, it may open yet.
        return float.IsNaN(x) ? wantX : x;
    }

    private float FreeLane(Vector3 p, float wantX, int n, float ahead, float radius, float grid)
    {
        if (!Blocked(p, wantX, n, ahead, radius)) return wantX;
        // Standing free: go as far towards the aim as the way stays free.
        if (!Blocked(p, p.X, n, ahead, radius))
        {
            float step = wantX > p.X ? grid : -grid, x = p.X;
            while (MathF.Abs(wantX - x) > grid && !Blocked(p, x + step, n, ahead, radius)) x += step;
            return x;
        }
        float best = float.NaN, bestCost = float.MaxValue;
        for (float x = -TrackHalfWidth; x <= TrackHalfWidth + 1e-3f; x += grid)
        {
            if (Blocked(p, x, n, ahead, radius)) continue;
            float cost = MathF.Abs(x - p.X) + 0.3f * MathF.Abs(x - wantX);
            if (cost < bestCost) { bestCost = cost; best = x; }
        }
        return best;
    }

    private bool Blocked(Vector3 p, float x, int n, float ahead, float radius = BodyRadius)
    {
        for (int i = 0; i < n; i++)
        {
            var c = seen[i];
            if (!IsLethal(c)) continue;
            var b = Reach(c);
            if (b.Max.Z < p.Z - 1f || b.Min.Z > p.Z + ahead) continue;
            if (b.Min.Y > 1.9f || b.Max.Y < 0.05f) continue; // passes overhead or lies flat
            if (x + radius > b.Min.X && x - radius < b.Max.X) return true;
        }
        return false;
    }

    /// <summary>Whether a lethal piece level with the player lies across its next slide towards <paramref name="dx"/>.</summary>
    private bool SideBlocked(Vector3 p, float dx, int n)
    {
        float step = MathF.Max(6f * Time.deltaTime, 0.05f);
        float x = p.X + MathF.Sign(dx) * step;
        for (int i = 0; i < n; i++)
        {
            var c = seen[i];
            if (!IsLethal(c)) continue;
            var b = Reach(c);
            if (b.Max.Z < p.Z - 1f || b.Min.Z > p.Z + 1.5f) continue;
            if (b.Min.Y > 1.9f || b.Max.Y < 0.05f) continue;
            // The player's own sphere (0.75) now, with a little room after the slide.
            bool now = p.X + 0.75f > b.Min.X && p.X - 0.75f < b.Max.X;
            bool next = x + 0.85f > b.Min.X && x - 0.85f < b.Max.X;
            if (next && !now) return true;
        }
        return false;
    }

    /// <summary>
    /// The room a lethal piece takes: its bounds, or for a piece that spins the whole disc its arms
    /// sweep (a player sees it turning and keeps clear of its reach, not of its pose this frame).
    /// </summary>
    private Bounds Reach(Collider c)
    {
        var b = c.Bounds;
        if (HazardReach(c, b, out var hazard)) return hazard;
        if (Travels(c.SceneObject)) return Stroke(c, b, player != null ? player.Transform.Position.Z : b.Center.Z);
        var spin = c.SceneObject.GetComponent<RotateObstacle>();
        if (spin == null || spin.t == null) return b;
        float r = MathF.Sqrt(b.Extents.X * b.Extents.X + b.Extents.Z * b.Extents.Z);
        var box = c as BoxCollider;
        if (box != null)
        {
            var s = box.Transform.LossyScale;
            r = 0.5f * MathF.Sqrt(box.size.X * s.X * box.size.X * s.X + box.size.Z * s.Z * box.size.Z * s.Z);
        }
        return new Bounds(b.Center, new Vector3(2f * r, b.Size.Y, 2f * r));
    }

    private bool DangerClose(Vector3 p, int n) => Blocked(p, p.X, n, DangerAhead);

    private static bool IsLethal(Collider c) => c.enabled && !c.isTrigger && c.SceneObject.ActiveInHierarchy && c.CompareTag("RedObstacle");

    /// <summary>A threat water can do something about: a loose body or a moving obstacle.</summary>
    private static bool IsLoose(Collider c)
    {
        var rb = c.attachedRigidbody;
        return (rb != null && !rb.isKinematic) || c.SceneObject.Layer == WaterParticleScript.MovingObstacleLayer;
    }

    /// <summary>A moving obstacle that water has not stopped yet (what a player sees: it still slides, turns or hops).</summary>
    private static bool StillMoving(SceneObject o) => o.GetComponent<BaseObstacleMove>() is { Enabled: true };

    /// <summary>A running mover that slides or hops across the track (a spinner turns in place and is not led).</summary>
    private static bool Travels(SceneObject o) => o.GetComponent<BaseObstacleMove>() is { Enabled: true } m && m is not RotateObstacle;

    private static readonly int HeightId = Material.PropertyToID("_Height");

    /// <summary>A gauge whose liquid shows full, or a wheel whose gate has opened all the way.</summary>
    private static bool LooksFull(SceneObject o)
    {
        var p = o.GetComponent<BaseWaterPointer>();
        return p switch
        {
            WaterPointerScript g => Shows(g.liquid, g.isMachineStated),
            WaterPointerScript2 g => Shows(g.liquid, g.isMachineStated),
            WaterPointerWheel g => g.isMachineStated,
            RewardBubbleScript b => b.exploded, // popped: gone from view
            null => true,
            _ => false,
        };
    }

    /// <summary>The level the gauge's liquid shows (what a player sees); a gauge without one falls back on its state.</summary>
    private static bool Shows(Liquid? liquid, bool full) => liquid?.LiquidMat is { } m ? m.GetFloat(HeightId) >= 1f : full;

    private void Release()
    {
        if (!fingerDown) return;
        fingerDown = false;
        finger.Set(false, pointer);
    }
}
