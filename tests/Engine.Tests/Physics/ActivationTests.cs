using System.Numerics;

namespace Drenchfall.Engine.Tests.PhysicsBridge;

/// <summary>
/// Pooled pieces (the cannon's balls, say) are made inactive at load and switched on in play: their
/// colliders and bodies must come back into the simulation without a byte of managed memory, and
/// behave exactly as fresh ones.
/// </summary>
public class ActivationTests
{
    public enum Piece { StaticBox, BallBody, BodyWithChildCollider }

    /// <summary>Ready copies: made at load and prebuilt, or switched on and off once before.</summary>
    public enum Readiness { Prebuilt, UsedBefore }

    private static SceneObject Template(Piece piece)
    {
        var o = new SceneObject("Piece");
        switch (piece)
        {
            case Piece.StaticBox:
                o.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
                break;
            case Piece.BallBody:
                o.AddComponent<SphereCollider>().radius = 0.35f;
                Build.Body(o, 0.5f, gravity: false);
                break;
            case Piece.BodyWithChildCollider:
                Build.Body(o, 2f, gravity: false);
                var child = new SceneObject("Shell");
                child.Transform.SetParent(o.Transform, false);
                child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                child.Transform.LocalScale = new Vector3(2, 1, 1);
                child.AddComponent<BoxCollider>();
                break;
        }
        o.SetActive(false);
        return o;
    }

    private static List<SceneObject> Stock(Piece piece, Readiness readiness, int count)
    {
        var template = Template(piece);
        var stock = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(template);
            copy.Transform.Position = new Vector3(i % 10 * 3f, 30f, i / 10 * 3f);
            if (readiness == Readiness.Prebuilt) Physics.Prebuild(copy);
            else
            {
                copy.SetActive(true);
                for (int f = 0; f < 3; f++) copy.World.Frame(1f / 60f); // through at least one physics step
                copy.SetActive(false);
            }
            stock.Add(copy);
        }
        return stock;
    }

    /// <summary>Places a copy, switches it on and throws it (a body), as the cannon does; one frame follows.</summary>
    private static void Launch(GameWorld w, SceneObject copy, int i)
    {
        copy.Transform.Position = new Vector3(i % 10 * 3f - 15f, 20f, i / 10 * 3f - 15f);
        copy.SetActive(true);
        var rb = copy.GetComponent<Rigidbody>();
        rb?.WakeUp();
        rb?.AddForce(new Vector3(0, 0, 5), ForceMode.Impulse);
        w.Frame(1f / 60f);
    }

    [Theory]
    [InlineData(Piece.StaticBox, Readiness.Prebuilt)]
    [InlineData(Piece.StaticBox, Readiness.UsedBefore)]
    [InlineData(Piece.BallBody, Readiness.Prebuilt)]
    [InlineData(Piece.BallBody, Readiness.UsedBefore)]
    [InlineData(Piece.BodyWithChildCollider, Readiness.Prebuilt)]
    [InlineData(Piece.BodyWithChildCollider, Readiness.UsedBefore)]
    public void SwitchingOnAReadyCopyAllocatesNothing(Piece piece, Readiness readiness)
    {
        using var w = Build.World();
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        var crate = Build.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Build.Body(crate);
        var stock = Stock(piece, readiness, 150);
        Build.Run(w, 1f);
        // Warm up on copies the measure does not use: the activation path runs once (first calls), and
        // more pieces than a measured batch switches on grow the simulation's own pools to that size.
        for (int i = 90; i < 150; i++) Launch(w, stock[i], i - 90);
        Build.Run(w, 0.5f);
        for (int i = 90; i < 150; i++) stock[i].SetActive(false);
        Build.Run(w, 0.5f);

        // Three batches of 30, the best counts: Jitter2 keeps scratch space per thread, shared by every
        // world on it, and grows it inside a step when this world needs more than any before it on the
        // thread (which earlier tests ran there differs from run to run); an allocation of switching on
        // shows in every batch.
        long best = long.MaxValue;
        for (int batch = 0; batch < 3; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) Launch(w, stock[batch * 30 + i], i);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(30 + 2, PhysicsWorld.Of(w).BodyCount);
            Build.Run(w, 0.2f);
            for (int i = 0; i < 30; i++) stock[batch * 30 + i].SetActive(false);
            Build.Run(w, 0.2f);
        }

        Assert.Equal(0, best);
    }

    [Theory]
    [InlineData(Readiness.Prebuilt)]
    [InlineData(Readiness.UsedBefore)]
    public void ReadyCopiesSimulateLikeFreshOnesAndStopWhenSwitchedOff(Readiness readiness)
    {
        using var w = Build.World();
        var floorRec = Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80)).AddComponent<ContactRecorder>();
        var template = new SceneObject("Ball");
        template.AddComponent<SphereCollider>().radius = 0.5f;
        Build.Body(template);
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = new Vector3(0, 30, 0);
        if (readiness == Readiness.Prebuilt) Physics.Prebuild(copy);
        else { copy.SetActive(true); Build.Run(w, 0.5f); copy.SetActive(false); }
        var rec = copy.AddComponent<ContactRecorder>();
        float parkedAt = copy.Transform.Position.Y;
        Build.Run(w, 1f);
        Assert.Equal(parkedAt, copy.Transform.Position.Y); // parked: no gravity, no contact
        Assert.False(Physics.Raycast(new Vector3(0, 40, 0), -Vector3.UnitY, out _, 20f));

        copy.Transform.Position = new Vector3(2, 3, 0);
        copy.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out var hit, 20f), "queries see the copy at once");
        Assert.Equal("Ball", hit.SceneObject.Name);
        Build.Run(w, 2f);

        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f); // fell from where it was placed and rests on the floor
        Assert.InRange(copy.Transform.Position.X, 1.95f, 2.05f);
        Assert.Equal(1, rec.Count("CollisionEnter", "Floor"));
        Assert.Equal(1, floorRec.Count("CollisionEnter", "Ball"));

        copy.SetActive(false);
        Build.Run(w, 0.2f);
        Assert.False(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out hit, 9.4f));
        Assert.Equal(1, floorRec.Count("CollisionExit", "Ball")); // the side still there hears the parting

        EngineObject.Destroy(copy);
        Build.Run(w, 0.1f);
        Assert.Equal(1, PhysicsWorld.Of(w).BodyCount); // the floor alone: a parked body goes with its object
    }

    /// <summary>The Jitter bodies of destroyed pieces serve the next level's pieces: nothing of the old piece stays with them.</summary>
    [Fact]
    public void BodiesOfDestroyedPiecesServeNewOnesAsFresh()
    {
        using var w = Build.World();
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var old = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var o = Build.Box("Old" + i, new Vector3(i * 3f, 2f, 0), Vector3.One);
            var rb = Build.Body(o, 4f, gravity: false);
            rb.constraints = RigidbodyConstraints.FreezeAll;
            rb.drag = 50f;
            rb.Velocity = new Vector3(0, 0, 3);
        }
        var mover = Build.Box("Mover", new Vector3(-6, 0.5f, 0), Vector3.One); // a static collider moved by code
        Build.Run(w, 0.5f);
        mover.Transform.Position += new Vector3(0, 0, 1);
        Build.Run(w, 0.2f);
        foreach (var name in new[] { "Old0", "Old1", "Old2", "Old3", "Old4", "Old5", "Mover" }) EngineObject.Destroy(SceneObject.Find(name));
        Build.Run(w, 0.1f);
        int bodiesBefore = PhysicsWorld.Of(w).BodyCount;

        var wall = Build.Box("Wall", new Vector3(0, 1, 6), new Vector3(6, 2, 0.5f));  // static again
        var crate = Build.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        var crateBody = Build.Body(crate);                                           // free, with gravity, no drag
        crateBody.AddForce(new Vector3(0, 0, 4), ForceMode.VelocityChange);
        Build.Run(w, 2f);

        Assert.Equal(bodiesBefore + 2, PhysicsWorld.Of(w).BodyCount);
        Assert.Equal(new Vector3(0, 1, 6), wall.Transform.Position);                 // nothing moved the wall
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);                    // it fell onto the floor
        Assert.InRange(crate.Transform.Position.Z, 4.5f, 5.35f);                     // and slid up to the wall
    }
}
