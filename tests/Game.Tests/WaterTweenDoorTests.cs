/*
 * Starts two doors by calling MachineStart directly and samples them while their tweens run and
 * after they end. One shutter shrinks to nothing and is switched off; a pair of leaves slides
 * apart and its outline changes colour.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The trigger doors that open with tweens.</summary>
public class WaterTweenDoorTests
{
    private static readonly Color Yellow = new(1, 0.8f, 0, 1), Green = new(0.2f, 0.9f, 0.5f, 1);

    [Fact]
    public void Shutter_flattens_and_sliding_door_opens_with_tweens()
    {
        using var w = new WaterWorld();
        var shutterRoot = w.Make("DoorShrink");
        var shutter = w.Make("Shutter", parent: shutterRoot);
        var shrink = shutterRoot.AddComponent<ObstacleMachine2_1_3>();
        shrink.doorTrans = shutter.Transform;
        var slideRoot = w.Make("DoorSlide");
        var r = w.Make("R", new Vector3(2.5f, 0, 0), slideRoot);
        var l = w.Make("L", new Vector3(-2.5f, 0, 0), slideRoot);
        var outline = r.AddComponent<Outline>();
        var slide = slideRoot.AddComponent<ObstacleMachine2_2>();
        slide.doorTrans = r.Transform; slide.doorTrans2 = l.Transform; slide.outline = outline; slide.yellowColor = Yellow; slide.greenColor = Green;
        // One frame runs before any start, so the outline must already show the closed colour.
        w.Step(1);
        Assert.Equal(Yellow, outline.outlineColor);

        shrink.MachineStart();
        slide.MachineStart();
        w.StepSeconds(0.2f);
        // The range leaves out both ends, so a shutter that had not started or had jumped straight
        // to flat would fail.
        Assert.InRange(shutter.Transform.LocalScale.Y, 0.01f, 0.99f);
        Assert.True(shutter.ActiveSelf, "the shutter shows while it shrinks");
        w.StepSeconds(0.3f);
        // Half a second after the first start. Each leaf may move 2.75 in all, from 2.5 to 5.25,
        // so a second slide on top would show in the final positions.
        shrink.MachineStart();
        slide.MachineStart(); // a second start changes nothing
        w.StepSeconds(0.5f);
        Assert.Equal(0f, shutter.Transform.LocalScale.Y, 4);
        Assert.False(shutter.ActiveSelf, "a flat shutter is switched off, not drawn");
        Assert.Equal(1f, shutter.Transform.LocalScale.X);
        Assert.Equal(5.25f, r.Transform.Position.X, 3);
        Assert.Equal(-5.25f, l.Transform.Position.X, 3);
        Assert.Equal(Green, outline.outlineColor);
    }
}
