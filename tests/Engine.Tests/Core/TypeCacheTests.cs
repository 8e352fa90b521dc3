namespace Drenchfall.Engine.Tests.Core;

/// <summary>
/// A type's first message during play must not pay for looking the type up (reflection and a built
/// receiver: tens of kilobytes): the lookups are filled when a world is made or the messages are
/// declared, so allocation checks hold whichever test meets a type first.
/// </summary>
public class TypeCacheTests
{
    /// <summary>Met by no other test: the first one to send them a message is this one.</summary>
    private sealed class FirstMet : Behaviour
    {
        public int Pings;
        public void Knock(int n) => Pings += n;
    }

    private sealed class NeverDeclared : Behaviour
    {
        public int Pings;
        public void Rap(int n) => Pings += n;
    }

    private static long FirstSend(Component to, string message)
    {
        object boxed = 3;
        long before = GC.GetAllocatedBytesForCurrentThread();
        to.SendMessage(message, boxed);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_declared_message_reaches_a_type_met_for_the_first_time_without_looking_it_up()
    {
        TypeCaches.DeclareMessages("Knock");
        using var t = new TestWorld();
        var warmed = new SceneObject("A").AddComponent<FirstMet>();
        var cold = new SceneObject("B").AddComponent<NeverDeclared>();
        long coldBytes = FirstSend(cold, "Rap");
        long warmedBytes = FirstSend(warmed, "Knock");
        Assert.Equal(3, warmed.Pings);
        Assert.Equal(3, cold.Pings);
        // the undeclared message shows what the lookup costs; the declared one was done ahead
        // (a few dozen bytes of the runtime's own, once, may remain)
        Assert.True(coldBytes > 4096, $"an undeclared first message allocated only {coldBytes} bytes");
        Assert.True(warmedBytes < 256, $"a declared first message allocated {warmedBytes} bytes");
    }
}
