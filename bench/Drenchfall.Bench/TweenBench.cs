/*
 * Fills a world with looping tweens, lets JitSettle run frames on it before anything is measured,
 * then takes two timed passes over the same running tweens: whole frames first, then the tween
 * system's Tick by itself. The second pass carries on from the state the first one left. Both
 * share one stopwatch and read the calling thread's allocation counter, and printing waits until
 * both are done, so its strings are not counted in either.
 */
using System.Diagnostics;
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Bench;

/// <summary>
/// 1,000 running tweens of mixed kinds (endless yoyo moves, restart turns, scales, fades of images,
/// plain values, shakes and looping sequences), stepped frame by frame at 60 fps in a bare world.
/// Prints the cost of whole frames and of the tween step alone, and bytes allocated per frame.
/// Optional argument: number of measured frames (default 2000).
/// </summary>
public sealed class TweenBench : IBenchCase
{
    public string Name => "tweens";
    public string Description => "1,000 running tweens: us per frame and bytes allocated per frame";

    private const int TweenCount = 1000;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        using var world = new GameWorld(7) { LogSink = new MemoryLogSink() };
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        float value = 0f;
        int made = 0;
        // The loop is bounded by made while i picks the kind; each case adds one to made, so the
        // two stay equal. 1000 is 142 * 7 + 6, so kinds 0 to 5 get 143 tweens each and the
        // sequences 142.
        for (int i = 0; made < TweenCount; i++)
        {
            var o = new SceneObject($"T{i}");
            var tr = o.Transform;
            tr.Position = new Vector3(i % 20, 0, i / 20);
            switch (i % 7)
            {
                case 0: tr.TweenMoveX(3f, 2f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); made++; break;
                case 1: tr.TweenRotate(new Vector3(0, 360, 0), 1f).SetRelative().SetLoops(-1).SetEase(Ease.Linear); made++; break;
                case 2: tr.TweenScale(1.5f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); made++; break;
                case 3:
                {
                    o.Transform.SetParent(canvas.Transform, false);
                    o.AddComponent<RectTransform>();
                    var img = o.AddComponent<Image>();
                    img.TweenColor(new Color(1, 0.2f, 0.2f, 1), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
                    made++;
                    break;
                }
                // These tweens share the one captured value, each setter overwriting what the
                // others wrote, and no scene object is moved.
                case 4: Tweens.To(() => value, x => value = x, 10f, 3f).SetLoops(-1, LoopType.Yoyo); made++; break;
                case 5: tr.TweenShakePosition(0.5f, 0.1f).SetLoops(-1); made++; break;
                default:
                    Tweens.Sequence().Append(tr.TweenJump(tr.Position + Vector3.UnitZ, 1f, 1, 0.6f))
                        .AppendInterval(0.2f).AppendCallback(() => { })
                        .SetLoops(-1, LoopType.Yoyo);
                    made++;
                    break;
            }
        }
        var system = world.GetSystem<TweenSystem>()!;
        const float dt = 1f / 60f;
        JitSettle.Report("the same tweens", JitSettle.Warm(() => world.Frame(dt), minFrames: 120));

        // Both lists are sized up front so that Add never grows an array inside a measured pass,
        // where it would show up as allocated bytes.
        var frameMs = new List<double>(frames);
        var tweenMs = new List<double>(frames);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Frame(dt);
            frameMs.Add(sw.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A fresh baseline keeps the first pass's bytes out of the tween step's figure.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            system.Tick(dt);
            tweenMs.Add(sw.Elapsed.TotalMilliseconds);
        }
        long tweenAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{system.ActiveCount} tweens running (plus sequence children), {frames} frames");
        FrameStats.Print("whole frame (incl. interface draw list)", frameMs, allocated, frames);
        FrameStats.Print("tween step alone", tweenMs, tweenAllocated, frames);
        // A mean of 0.05 ms is 50.0 us, and 50.0 * 1000 / 1000 tweens gives 50 ns each. The
        // divisor is the number built, so a sequence and the jump inside it count as one.
        double meanUs = tweenMs.Average() * 1000.0;
        Console.WriteLine($"tween step: {meanUs:0.0} us per frame, {meanUs * 1000.0 / TweenCount:0} ns per tween");
    }
}
