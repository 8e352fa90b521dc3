/*
 * Pins down the order of work within a single frame. Probes, a Recorder component, routines and a
 * scene builder all write to one static journal, which is compared with the full expected list.
 * The first frame only lets things start; the journal is then cleared, and the second frame
 * carries a destruction and a scene change as well.
 */
using System.Collections;

namespace Drenchfall.Engine.Tests.Core;

/// <summary>One frame runs its parts in the engine's fixed order.</summary>
public class FrameOrderTests : IDisposable
{
    private readonly TestWorld t = new();

    public FrameOrderTests() => Recorder.Journal = new List<string>();

    public void Dispose() => t.Dispose();

    private static List<string> J => Recorder.Journal!;

    /// <summary>
    /// Writes the name of its phase, so the journal shows where in the frame the world ticked it.
    /// </summary>
    private sealed class Probe(FramePhase phase) : IFrameSystem
    {
        public FramePhase Phase => phase;
        public void Tick(float deltaTime) => J.Add(phase.ToString());
    }

    private sealed class FixedProbe : IFixedStepSystem
    {
        public void FixedStep(float dt) => J.Add("Physics");
    }

    /// <summary>
    /// Yields before it marks, so an entry means the wait has ended. The loop has no end of its own
    /// and stops with its owner.
    /// </summary>
    private static IEnumerator Every(object? wait, string mark)
    {
        while (true)
        {
            yield return wait;
            J.Add(mark);
        }
    }

    [Fact]
    public void A_frame_runs_input_fixed_steps_update_routines_systems_late_update_draw_end_of_frame_destruction_then_the_scene_switch()
    {
        // added out of order on purpose: the phase decides, not the order of registration
        t.World.AddSystem(new Probe(FramePhase.Draw));
        t.World.AddSystem(new Probe(FramePhase.Particles));
        t.World.AddSystem(new Probe(FramePhase.Animators));
        t.World.AddSystem(new Probe(FramePhase.Tweens));
        t.World.AddSystem(new Probe(FramePhase.Input));
        t.World.AddSystem(new FixedProbe());
        // The builder writes its mark when the scene is really built, not when it is requested.
        t.World.Scenes.Register("Next", _ => J.Add("NextScene.Build"));

        var a = new SceneObject("A").AddComponent<Recorder>();
        a.Label = "A";
        a.StartRoutine(Every(null, "Routine.NextFrame"));
        a.StartRoutine(Every(WaitForFixedUpdate.Instance, "Routine.FixedStep"));
        a.StartRoutine(Every(WaitForEndOfFrame.Instance, "Routine.EndOfFrame"));
        var doomed = new SceneObject("D").AddComponent<Recorder>();
        doomed.Label = "D";
        t.Step(1); // 1/60 s: starts, no fixed step yet
        // Drops the entries of the starting frame, so the list below holds one frame only.
        J.Clear();

        EngineObject.Destroy(doomed.SceneObject);
        // This only asks for the switch: A still runs its whole frame. D, destroyed by the call
        // above, is torn down before the switch removes A and builds the next scene.
        t.World.Scenes.LoadScene("Next");
        t.Step(1); // 2/60 s: one fixed step is due

        Assert.Equal(new[]
        {
            "Input",
            "A.FixedUpdate", "D.FixedUpdate", "Routine.FixedStep", "Physics",
            "A.Update", "D.Update", "Routine.NextFrame",
            "Tweens", "Animators", "Particles",
            "A.LateUpdate", "D.LateUpdate",
            "Draw",
            "Routine.EndOfFrame",
            "D.OnDisable", "D.OnDestroy",
            "A.OnDisable", "A.OnDestroy", "NextScene.Build",
        }, J);
    }
}
