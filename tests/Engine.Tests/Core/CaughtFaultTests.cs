/*
 * Provokes an exception in each kind of callback the engine runs for game code and checks that the
 * world counts and logs it. Every test gets its own TestWorld with rethrowing turned off, and a
 * Host component to start routines on. The theory picks a source by name, sets it up and steps
 * enough frames for it to fail; the last test turns rethrowing back on.
 */
using System.Collections;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.Core;

/// <summary>
/// Every exception the engine catches on behalf of game code is counted on the world, so a run that
/// went wrong can say so; with rethrowing off the frame goes on.
/// </summary>
public class CaughtFaultTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly Host host;

    public CaughtFaultTests()
    {
        t.World.RethrowExceptions = false;
        host = new SceneObject("Host").AddComponent<Host>();
    }

    public void Dispose() => t.Dispose();

    private sealed class Host : Behaviour { }

    private static IEnumerator Failing()
    {
        // Waiting a frame first makes the exception come from a resumed routine instead of its
        // first step.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// These names must match the switch cases below; a name without a case provokes nothing and
    /// fails on a count of 0.
    /// </summary>
    public static TheoryData<string> Sources => new() { "routine", "tween update", "tween complete", "sequence callback", "button listener", "value listener" };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_fault_in_game_code_the_engine_catches_is_counted_and_logged_and_the_frame_goes_on(string source)
    {
        float v = 0;
        switch (source)
        {
            case "routine": host.StartRoutine(Failing()); break;
            // The setter would throw on each update of the tween, so a count of 1 also shows that
            // a failed tween is not run again.
            case "tween update": Tweens.To(() => v, x => Boom(), 1f, 0.05f); break;
            case "tween complete": Tweens.To(() => v, x => v = x, 1f, 0.05f).OnComplete(Boom); break;
            case "sequence callback": Tweens.Sequence().AppendInterval(0.02f).AppendCallback(Boom); break;
            case "button listener":
                var click = new UiEvent();
                click.AddListener(Boom);
                click.Invoke();
                break;
            case "value listener":
                var changed = new UiEvent<bool>();
                changed.AddListener(_ => Boom());
                changed.Invoke(true);
                break;
        }
        // Ten frames of 1/60 s make about 0.17 s, enough for the 0.05 s tweens and the 0.02 s
        // interval to finish.
        t.Step(10);
        Assert.Equal(1, t.World.ExceptionCount);
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void With_rethrowing_on_a_failing_routine_reaches_the_caller_and_is_still_counted()
    {
        t.World.RethrowExceptions = true;
        host.StartRoutine(Failing());
        Assert.Throws<InvalidOperationException>(() => t.Step(2));
        Assert.Equal(1, t.World.ExceptionCount);
    }
}
