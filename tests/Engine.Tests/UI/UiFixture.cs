/*
 * Gives UI tests a small world to work in: the constructor makes a world with a window size and
 * one canvas, static helpers build elements under a given parent, and the other methods run
 * frames, drive the pointer or read results. Element positions and sizes are canvas units, pointer
 * positions window pixels. Hit and Draw ask the UiSystem directly and run no frame, so no time
 * passes.
 */
using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.UI;

/// <summary>A world with a window of the given size and one canvas; helpers to add elements and drive the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly GameWorld World;
    public readonly Canvas Canvas;
    public readonly MemoryLogSink Log = new();

    public UiFixture(int width = 540, int height = 960)
    {
        World = new GameWorld { RethrowExceptions = true, ScreenWidth = width, ScreenHeight = height };
        World.LogSink = Log;
        // The world has to exist first, since a SceneObject is made without naming one.
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public Transform Root => Canvas.Transform;

    /// <summary>
    /// The position is the pivot's offset from the anchors, and the size is added to the distance
    /// between them: with equal anchors it is the size itself, with stretched ones a negative value
    /// leaves a margin.
    /// </summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred element (anchors and pivot at the middle).</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size)
        => Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static Image Img(RectTransform rt, bool raycast = true)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.raycastTarget = raycast;
        return img;
    }

    public static Button Btn(RectTransform rt)
    {
        // The image gives the button a surface that the pointer can hit.
        Img(rt);
        return rt.SceneObject.AddComponent<Button>();
    }

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) World.Frame(1f / 60f);
    }

    public void Down(Vector2 p) { World.Input.SetPointer(true, p); Frame(); }
    /// <summary>
    /// The pointer stays pressed, so after Down this is a drag.
    /// </summary>
    public void Move(Vector2 p) { World.Input.SetPointer(true, p); Frame(); }
    public void Up(Vector2 p) { World.Input.SetPointer(false, p); Frame(); }
    public void Tap(Vector2 p) { Down(p); Up(p); }

    public UiHit Hit(Vector2 p) => World.GetOrAddSystem<UiSystem>().Raycast(p);

    public UiDrawList Draw() => World.GetOrAddSystem<UiSystem>().Rebuild();

    public void Dispose() => World.Dispose();
}
