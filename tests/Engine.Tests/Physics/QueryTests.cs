/*
 * Checks rays, line, sphere and box casts and overlaps against one row of still targets that xUnit
 * builds once for the class. The static Physics queries take no world, so the test constructor
 * makes the shared world current again before each test. The tests only read the scene and may run
 * in any order. No frame is run beforehand, so the queries must find the colliders just as they
 * were built. Targets are unit boxes, so one centred at z = 5 spans 4.5 to 5.5.
 */
using System.Numerics;
using Drenchfall.Testing;

namespace Drenchfall.Engine.Tests.PhysicsBridge;

/// <summary>
/// A row of targets along +z from the origin: an obstacle box at z = 5 (layer 8), a moving-obstacle
/// box at z = 10 (layer 13), a trigger at z = 15 (Default) and a body at z = 20 whose collider sits
/// on a child object (Default).
/// </summary>
public sealed class QueryFixture : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the world exists by the time the
    /// targets are built.
    /// </summary>
    public readonly GameWorld World = Build.World();
    public readonly SceneObject Obstacle, Mover, Trigger, Body, BodyPart;

    public QueryFixture()
    {
        Obstacle = Build.Box("Obstacle", new Vector3(0, 0, 5), Vector3.One, layer: 8);
        Mover = Build.Box("Mover", new Vector3(0, 0, 10), Vector3.One, layer: 13);
        Trigger = Build.Box("Trigger", new Vector3(0, 0, 15), Vector3.One, trigger: true);
        Body = new SceneObject("Body");
        Body.Transform.Position = new Vector3(0, 0, 20);
        // The body's own object gets no collider; the child below supplies its shape. A hit can
        // therefore name two different objects, which the tests tell apart.
        Build.Body(Body, gravity: false).constraints = RigidbodyConstraints.FreezeAll;
        BodyPart = Build.Box("BodyPart", new Vector3(0, 0, 20), Vector3.One, Body.Transform);
    }

    /// <summary>
    /// Sets one bit per layer: Mask(0, 13) is 1 | 8192 = 8193. Repeated layers change nothing, and
    /// no layers give 0.
    /// </summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    public void Dispose() => World.Dispose();
}

public class QueryTests : IClassFixture<QueryFixture>
{
    private readonly QueryFixture f;
    private PhysicsWorld P => PhysicsWorld.Of(f.World);

    public QueryTests(QueryFixture fixture)
    {
        f = fixture;
        f.World.MakeCurrent();
    }

    /// <summary>
    /// The mask -1 has every bit set, so the nearest target wins. The row for layer 0 expects the
    /// trigger, not the body behind it: rays hit triggers unless told otherwise. No target is on
    /// layer 3.
    /// </summary>
    [Theory]
    [InlineData(-1, "Obstacle", 4.5f)]
    [InlineData(1 << 13, "Mover", 9.5f)]
    [InlineData(1 << 0, "Trigger", 14.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void RaycastFindsTheNearestColliderOfTheMask(int mask, string? expected, float distance)
    {
        // The direction is 2 long on purpose: distances must still come out in world units, 4.5
        // for the obstacle and not 2.25.
        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var h, 100f, mask);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(distance, h.Point.Z, 3);
        Assert.True(h.Normal.Z < -0.99f, $"normal points out of the hit face: {h.Normal}");
    }

    [Fact]
    public void RaycastRespectsLengthTriggersAndReportsTheBodyObject()
    {
        // The nearest face is at 4.5, half a unit beyond this ray's reach.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity));
        int defaultOnly = QueryFixture.Mask(0);
        // Layer 0 holds the trigger at 15 and the body's box at 20. With triggers ignored the ray
        // goes on to the box, whose hit gives the child's collider but the body's object.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, defaultOnly, QueryTriggerInteraction.Ignore));
        Assert.Same(f.BodyPart.GetComponent<BoxCollider>(), h.Collider);
        Assert.Same(f.Body, h.SceneObject);
        Assert.Same(f.Body.GetComponent<Rigidbody>(), h.Rigidbody);
    }

    [Fact]
    public void LinecastStopsAtItsEnd()
    {
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4.4f)));
        // Cast backwards, so it meets the mover's far face at 10.5: 12 - 10.5 = 1.5, with the
        // normal along +z.
        Assert.True(Physics.Linecast(new Vector3(0, 0, 12), new Vector3(0, 0, 6), out var h));
        Assert.Equal("Mover", h.Collider.Name);
        Assert.Equal(1.5f, h.Distance, 3);
        Assert.True(h.Normal.Z > 0.99f);
    }

    [Fact]
    public void SphereCastCollectsEveryHitUpToTheBufferNearestFirst()
    {
        var buffer = new RaycastHit[8];
        int n = Physics.SphereCastNonAlloc(new Vector3(0.9f, 0, 0), 0.5f, Vector3.UnitZ, buffer, 30f);
        Assert.Equal(4, n);
        Assert.Equal(new[] { "Obstacle", "Mover", "Trigger", "Body" }, Names(buffer, n, hitObject: true));
        // The sphere's centre passes 0.4 beside the box's edge at x = 0.5. With radius 0.5 it
        // touches when √(0.25 - 0.16) = 0.3 short of the face.
        Assert.Equal(4.5f - 0.3f, buffer[0].Distance, 1); // the sphere edge meets the box edge off-centre

        // Four targets lie on the way but only two slots are given: the count stops at the
        // buffer's length and the nearest hits are the ones kept.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, two, 30f));
        Assert.Equal(new[] { "Obstacle", "Mover" }, Names(two, 2, hitObject: true));

        // The mask drops the obstacle and the trigger setting drops the trigger, leaving the first
        // and last of the remaining row.
        n = Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, buffer, 30f, QueryFixture.Mask(0, 13), QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Mover", "Body" }, Names(buffer, n, hitObject: true));
    }

    [Fact]
    public void FlatBoxCastFindsCollidersTouchingItsStartAndAlongTheWay()
    {
        var buffer = new RaycastHit[8];
        // A flat 6 × 6 box that starts inside the obstacle (4.5..5.5) and sweeps 12 units along +z.
        int n = Physics.BoxCastNonAlloc(new Vector3(0, 0, 5.2f), new Vector3(3, 3, 0), Vector3.UnitZ, buffer, Quaternion.Identity, 12f);
        // The sweep covers 5.2 to 17.2, so the body's face at 19.5 is out of reach. The obstacle
        // already touches the start and counts at distance 0; the mover's face is 9.5 - 5.2 = 4.3
        // away.
        Assert.Equal(new[] { "Obstacle", "Mover", "Trigger" }, Names(buffer, n, hitObject: true));
        Assert.Equal(0f, buffer[0].Distance, 3);
        Assert.Equal(4.3f, buffer[1].Distance, 2);

        // This sweep runs from -1 to 49, past the whole row, so only the mask limits what it
        // returns.
        var all = Physics.BoxCastAll(new Vector3(0, 0, -1), new Vector3(3, 3, 0), Vector3.UnitZ, Quaternion.Identity, 50f, QueryFixture.Mask(8, 13));
        Assert.Equal(new[] { "Obstacle", "Mover" }, Names(all, all.Length, hitObject: true));

        // Behind the start nothing is found, even with the start overlapping nothing.
        Assert.Equal(0, Physics.BoxCastNonAlloc(new Vector3(0, 0, 30), new Vector3(3, 3, 0), Vector3.UnitZ, buffer, Quaternion.Identity, 20f));
    }

    [Fact]
    public void OverlapsReturnTheCollidersInsideTheShape()
    {
        var found = new Collider[8];
        // The obstacle ends at 5.5 and the mover begins at 9.5, both 2 units from the centre:
        // radius 2.2 reaches both and 1.9 neither.
        int n = Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 7.5f), 2.2f, found);
        Assert.Equal(new[] { "Mover", "Obstacle" }, Sorted(found, n));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 7.5f), 1.9f, found));
        // The half extent 2.2 spans z from 15.3 to 19.7, just into the trigger's end at 15.5 and
        // the body part's start at 19.5.
        n = Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 17.5f), new Vector3(1, 1, 2.2f), found);
        Assert.Equal(new[] { "BodyPart", "Trigger" }, Sorted(found, n));
        n = Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 17.5f), new Vector3(1, 1, 2.2f), found, Quaternion.Identity, -1, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "BodyPart" }, Sorted(found, n));
        // A turned box: 45° about y, long along x; reaches the obstacle only when turned towards it.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Unturned, the box reaches only z = 2.2. The quarter turn lays its half length of 3 along
        // z, so it reaches 5, past the obstacle's face at 4.5.
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 2), new Vector3(3, 0.2f, 0.2f), found));
        Assert.Equal(new[] { "Obstacle" }, Sorted(found, Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 2), new Vector3(3, 0.2f, 0.2f), found, turned)));
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        var buffer = new RaycastHit[8];
        var found = new Collider[8];
        void All()
        {
            Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, -1);
            Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, buffer, 30f);
            Physics.BoxCastNonAlloc(new Vector3(0, 0, 5.2f), new Vector3(3, 3, 0), Vector3.UnitZ, buffer, Quaternion.Identity, 12f);
            Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 7.5f), 2.2f, found);
        }
        // Called once before measuring, so that work done only on first use stays out of the
        // measured window.
        All();
        Assert.Equal(0, AllocationWindow.Measure(() =>
        {
            for (int i = 0; i < 100; i++) All();
        }));
    }

    /// <summary>
    /// Reads only the first n entries, because a reused buffer can still hold hits of an earlier
    /// query. The flag picks the object's name over the collider's; for the body these are "Body"
    /// and "BodyPart".
    /// </summary>
    private static string[] Names(RaycastHit[] hits, int n, bool hitObject)
    {
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = hitObject ? hits[i].SceneObject.Name : hits[i].Collider.Name;
        return names;
    }

    /// <summary>
    /// Sorted by ordinal so that the tests do not depend on the order in which an overlap reports
    /// its colliders.
    /// </summary>
    private static string[] Sorted(Collider[] found, int n)
    {
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = found[i].Name;
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}
