/*
 * Tests the marker that points from the edge of the screen towards a target out of view. The first
 * tests call the static placement, visibility and scaling helpers with plain numbers. The next
 * ones build a small scene by hand through Scene, move or switch the target, step the world and
 * read the marker's state. The last one runs a whole fixture level with three gauges. State
 * changes show only after a frame, so each change is followed by a step before the assertions.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

public sealed class TargetIndicatorTests : IDisposable
{
    /// <summary>
    /// The scene objects are built without naming a world, so this one has to exist before Scene
    /// runs.
    /// </summary>
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    // 540 × 960 pixels, an edge buffer of 50.
    [Theory]
    [InlineData(0.7f, 0.4f, -5f, 270f, 910f, 0f)]      // behind the camera: mirrored to (0.3, 0.6), pushed to the top edge's centre
    [InlineData(3f, 0.5f, 10f, 490f, 480f, -90f)]       // far right: at the right edge, turned clockwise
    [InlineData(0.5f, -4f, 10f, 270f, 50f, 180f)]       // straight below
    [InlineData(-2f, 0.5f, 10f, 50f, 480f, 90f)]        // far left
    [InlineData(2f, 2f, 10f, 490f, 910f, -27.10f)]      // top right corner: the angle towards the clamped point
    public void The_indicator_sits_inside_the_edges_and_points_from_the_centre(float vx, float vy, float vz, float x, float y, float angle)
    {
        // For the corner row, (2, 2) lies beyond both limits and is clamped to (540 - 50, 960 -
        // 50) = (490, 910). From the centre (270, 480) that is (220, 430), and atan(220 / 430) is
        // 27.10 degrees. Zero points up and clockwise is negative, hence -27.10.
        MyTargetIndicator.Place(new Vector3(vx, vy, vz), 540, 960, 50, out var at, out float a);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
        Assert.Equal(angle, a, 1);
    }

    /// <summary>
    /// The depth is -3 in every row and two rows still expect true, so IsSeen has to judge by x and
    /// y alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1f, 0.5f, false)]     // exactly on the border is not seen
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.999f, 0.001f, true)]
    public void Seen_means_strictly_inside_the_view(float x, float y, bool seen)
        => Assert.Equal(seen, MyTargetIndicator.IsSeen(new Vector3(x, y, -3f)));

    [Fact]
    public void Maxamize_divides_by_the_largest_component_or_leaves_a_vector_with_none_above_zero()
    {
        // The largest component is 0.6, so 0.3 becomes 0.5 and 0.6 becomes 1.
        Assert.Equal(new Vector3(0.5f, 1f, 0f), MyTargetIndicator.Vector3Maxamize(new Vector3(0.3f, 0.6f, 0f)));
        // The largest component here is 0, which cannot be a divisor, so the vector has to come
        // back as it went in.
        Assert.Equal(new Vector3(-1f, 0f, 0f), MyTargetIndicator.Vector3Maxamize(new Vector3(-1f, 0f, 0f)));
    }

    /// <summary>A camera at the origin looking along +z, the home canvas, and a target carrying the indicator.</summary>
    private MyTargetIndicator Scene(Vector3 target, float maxDistance = 0f)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var ui = new SceneObject("UI");
        var home = new SceneObject("CanvasHome");
        // The names and nesting matter: the first scene test expects the marker's parent at
        // UI/CanvasHome/IndicatorView.
        home.Transform.SetParent(ui.Transform);
        home.AddComponent<Canvas>();
        var view = new SceneObject("IndicatorView");
        view.Transform.SetParent(home.Transform);
        view.AddComponent<RectTransform>();
        var template = new SceneObject("TargetIndicator");
        foreach (var part in new[] { "Icon", "Cursor" })
        {
            var o = new SceneObject(part);
            o.Transform.SetParent(template.Transform);
            o.AddComponent<RectTransform>();
            if (part == "Icon") o.AddComponent<Image>();
            else
            {
                var arrow = new SceneObject("Arrow");
                arrow.Transform.SetParent(o.Transform);
                arrow.AddComponent<RectTransform>();
                // The image sits on the child and not on the cursor itself. It starts red so that
                // finding it white later proves the colour was applied.
                arrow.AddComponent<Image>().color = Color.Red;
            }
        }
        template.SetActive(false);
        var t = new SceneObject("Gauge");
        t.Transform.Position = target;
        var ind = t.AddComponent<MyTargetIndicator>();
        ind.targetIndicatorTemplate = template;
        ind.m_edgeBuffer = 50f;
        ind.m_maxDistance = maxDistance;
        ind.m_targetIconScale = new Vector3(0.8f);
        // The fields are set before this frame. The tests read IsInited and the marker right after
        // Scene returns, so one step must be enough for set-up.
        w.Step();
        return ind;
    }

    [Fact]
    public void A_target_in_view_hides_the_indicator_and_one_off_to_the_right_shows_it_at_the_edge_pointing_right()
    {
        var ind = Scene(new Vector3(0f, 0f, 10f));
        Assert.True(ind.IsInited);
        Assert.Same(SceneObject.Find("UI/CanvasHome/IndicatorView")!.Transform, ind.targetIndicatorGo!.Transform.Parent);
        Assert.False(ind.targetIndicatorGo.ActiveSelf);
        Assert.Equal(Color.White, ind.m_cursorImage!.color);          // the arrow below the cursor takes the colour
        Assert.Equal(new Vector3(0.8f), ind.m_icon!.Transform.LocalScale);

        // The target is now atan(40 / 10), about 76 degrees, to the right of the camera's axis and
        // level with it, so the marker belongs at half height.
        ind.Transform.Position = new Vector3(40f, 0f, 10f);
        w.Step();
        Assert.True(ind.targetIndicatorGo.ActiveSelf);
        Assert.Equal(540f - 50f, ind.m_icon.Transform.Position.X, 2);
        Assert.Equal(480f, ind.m_icon.Transform.Position.Y, 2);
        // The Euler angle comes back as a positive turn, so -90 reads as 270 and a full circle is
        // taken off before comparing.
        Assert.Equal(-90f, MathUtil.ToEuler(ind.m_Cursor!.Transform.LocalRotation).Z - 360f, 1);

        ind.Transform.Position = new Vector3(0f, 0f, 10f);   // back in view
        w.Step();
        Assert.False(ind.targetIndicatorGo.ActiveSelf);

        ind.ChangeCursorColor(Color.Red);
        Assert.Equal(Color.Red, ind.m_iconImage!.color);
        Assert.Equal(Color.Red, ind.m_cursorImage.color);
        // The marker hangs under the canvas and not under the target, so destroying the target
        // does not take it along through the hierarchy; the component has to remove it.
        Destroy(ind.SceneObject);
        w.Step();
        Assert.True(ind.targetIndicatorGo.IsDestroyed);
    }

    [Fact]
    public void A_target_too_far_away_switched_off_or_filled_is_not_pointed_at()
    {
        var ind = Scene(new Vector3(40f, 0f, 10f), maxDistance: 30f);
        Assert.False(ind.targetIndicatorGo!.ActiveSelf);        // 41 units away
        // The distance is now sqrt(400 + 100), about 22.4, within the limit of 30, while the
        // target stays out of view to the side.
        ind.Transform.Position = new Vector3(20f, 0f, 10f);
        w.Step();
        Assert.True(ind.targetIndicatorGo.ActiveSelf);
        // Only the target is switched off. The marker has another parent, so its own active flag
        // must be cleared for the check to hold.
        ind.SceneObject.SetActive(false);
        w.Step();
        Assert.False(ind.targetIndicatorGo.ActiveSelf);
        ind.SceneObject.SetActive(true);
        w.Step();
        Assert.True(ind.targetIndicatorGo.ActiveSelf);
        ind.SceneObject.SendMessageUpwards("MachineStart", 1);       // the gauge it sits on is full
        w.Step(3);
        Assert.False(ind.targetIndicatorGo.ActiveSelf);
    }

    private static void Destroy(SceneObject o) => EngineObject.Destroy(o);

    [Fact]
    public void In_a_level_a_gauge_off_the_side_of_the_view_is_pointed_at_and_gauges_in_view_or_far_ahead_are_not()
    {
        using var g = new FixtureGame(false, (1, "SideGauge"));
        g.Host.LoadScene("Boot");
        g.WaitForHome();
        var level = SceneObject.Find("MainContainer")!.Transform.Find("Level_1")!;
        MyTargetIndicator Of(string name) => level.Find(name)!.SceneObject.GetComponent<MyTargetIndicator>()!;
        var side = Of("SideGauge");
        // ActiveInHierarchy also requires the marker's parents to be active, which its own flag
        // alone would not show.
        Assert.True(side.targetIndicatorGo!.ActiveInHierarchy, "the gauge off the left of the view is not pointed at");
        var at = side.m_icon!.GetScreenRect();
        Assert.True(at.x < 60f, $"the indicator is not at the left edge: {at}");
        Assert.False(Of("AheadGauge").targetIndicatorGo!.ActiveSelf);
        Assert.False(Of("FarGauge").targetIndicatorGo!.ActiveSelf);
    }
}
