/*
 * Checks that drawable components join and leave the lists of RenderRegistry.Current as their own
 * enabled flag, a parent's active state and their lifetime change, and that LineRenderer keeps its
 * point and width rules. The test runner builds a new instance for each test, so the world field
 * gives each one a world of its own, created before the test body and disposed after it.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Engine.Tests.Rendering;

public class RenderRegistryTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Drawn_things_are_listed_while_enabled_and_active_and_leave_when_disabled_deactivated_or_destroyed()
    {
        var reg = RenderRegistry.Current;
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var mesh = child.AddComponent<MeshRenderer>();
        var line = child.AddComponent<LineRenderer>();
        var text = child.AddComponent<TextMesh>();
        var outline = child.AddComponent<Outline>();
        var light = child.AddComponent<Light>();
        Assert.Contains(mesh, reg.MeshRenderers);
        Assert.Contains(line, reg.Lines);
        Assert.Contains(text, reg.Texts);
        Assert.Contains(outline, reg.Outlines);
        Assert.Contains(light, reg.Lights);

        mesh.Enabled = false;
        Assert.DoesNotContain(mesh, reg.MeshRenderers);
        mesh.Enabled = true;
        // Only the parent is switched off here. The child's own state is untouched, so the empty
        // lists show that activity is inherited down the hierarchy.
        parent.SetActive(false);
        Assert.Empty(reg.MeshRenderers);
        Assert.Empty(reg.Lines);
        Assert.Empty(reg.Lights);
        parent.SetActive(true);
        Assert.Single(reg.MeshRenderers);

        EngineObject.Destroy(parent);
        world.Frame(1f / 60f);
        Assert.Empty(reg.MeshRenderers);
        Assert.Empty(reg.Outlines);
        Assert.Empty(reg.Texts);
    }

    [Fact]
    public void A_line_grows_to_its_point_count_and_rejects_points_outside_it()
    {
        var line = new SceneObject("Beam").AddComponent<LineRenderer>();
        line.PositionCount = 4;
        line.SetPosition(3, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(3));
        // Shrinking to 2 leaves indexes 0 and 1, so index 2, accepted a moment ago, is now the
        // first one out of range.
        line.PositionCount = 2;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Contains("'Beam' has 2 points", e.Message);
        // Halfway between 1 and 0.5 is 0.75, and the multiplier of 2 makes it 1.5.
        line.startWidth = 1f; line.endWidth = 0.5f; line.widthMultiplier = 2f;
        Assert.Equal(1.5f, line.WidthAt(0.5f), 4);
        // Out of world space a point is an offset from the transform: 10 + 1 gives x = 11.
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(10, 0, 0);
        line.SetPosition(1, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(11, 2, 3), line.WorldPosition(1));
    }
}
