/*
 * Guards the rule that a running frame allocates no managed memory. The test fills a world with
 * 200 Busy components that move, search, send messages, toggle objects and run a routine, warms it
 * up, and then measures allocated bytes over windows of frames. Code added to Busy must not
 * allocate by itself, or the test would blame the engine.
 */
using System.Collections;
using System.Numerics;

namespace Drenchfall.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        [NonSerializedField] public SceneObject? toggle;
        [NonSerializedField] public SceneObject? child;
        /// <summary>
        /// One shared wait object, since creating one for each yield would itself allocate.
        /// </summary>
        private static readonly WaitForSeconds Tick = new(0.05f);

        protected internal override void FixedUpdate() => Transform.LocalPosition += Vector3.UnitX * 0.001f;

        protected internal override void Update()
        {
            Transform.Rotate(new Vector3(0, 1, 0), 1f);
            // Flipping the other object every frame keeps its OnEnable and OnDisable running.
            toggle?.SetActive(!toggle.ActiveSelf);
            if (child == null) return;
            child.SendMessageUpwards("Poke");
            _ = Transform.Find(child.Name);
            _ = SceneObject.Find("B0/C0");
            _ = SceneObject.Find(child.Name);
            _ = SceneObject.FindWithTag("Player");
        }

        protected internal override void LateUpdate() => _ = Transform.Forward;

        /// <summary>
        /// Called by name from SendMessageUpwards, so renaming it here alone breaks the link.
        /// </summary>
        public void Poke() { }

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Tick;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    private sealed class Toggled : Behaviour
    {
        protected internal override void OnEnable() { }
        protected internal override void OnDisable() { }
    }

    [Fact]
    public void A_running_frame_allocates_nothing()
    {
        using var t = new TestWorld();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("B" + i);
            var b = o.AddComponent<Busy>();
            b.StartRoutine(b.Loop());
            if (i % 10 == 0)
            {
                var other = new SceneObject("T" + i);
                other.AddComponent<Toggled>();
                b.toggle = other;
                var child = new SceneObject("C" + i);
                child.Transform.SetParent(o.Transform, false);
                b.child = child;
            }
        }
        // Ten seconds of game time let buffers grow and routines pass through their waits before
        // anything is measured.
        t.Step(600);
        // The runtime may allocate once while it recompiles hot code; a per-frame allocation shows in every window.
        long best = long.MaxValue;
        // Stops at the first window with no allocation; only if all four allocate does the test
        // fail.
        for (int window = 0; window < 4 && best > 0; window++)
        {
            // The counter covers this thread only, so tests running in parallel do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Step(120);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }
}
