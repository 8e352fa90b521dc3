namespace Drenchfall.Engine.Tests.PhysicsBridge;

public class JitterPoolTests
{
    [Fact]
    public void EveryJitterPoolTheWorldFillsAheadIsFound()
    {
        // The pools are Jitter2's own fields: a release that renames one must fail here, not grow in play.
        using var t = new TestWorld();
        var physics = PhysicsWorld.Of(t.World);
        Assert.Empty(physics.UnpreparedJitterFields);
        Assert.False(t.Log.Contains("pools were not found"));
    }
}
