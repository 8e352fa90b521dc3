/*
 * Checks how pointer input reaches canvas elements: which graphic a point hits, when a press
 * becomes a click, and how scroll views turn drags, flicks and wheel notches into content offsets.
 * Each test builds its own UiFixture, lays out elements, drives the pointer and reads the result
 * from listeners and component state. Layout sizes are in canvas units and pointer positions in
 * pixels, two units to a pixel, with Y growing upwards. Input set directly on the world is
 * followed by a Frame call before anything is asserted, and new tests need the same order.
 */
using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.UI;

/// <summary>Hit tests, clicks, toggles and scrolling, driven through the world's pointer.</summary>
public class EventTests
{
    // Window 540 × 960, scale 0.5: the canvas centre is at (270, 480) pixels.
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Target of a content-set call. ClickToPlay is looked up by its name as a string, so renaming
    /// it breaks the click test without a compile error.
    /// </summary>
    private sealed class Screen : Behaviour
    {
        public int plays;
        public void ClickToPlay() => plays++;
    }

    /// <summary>
    /// The probe points are chosen to tell the rules apart. In pixels the button spans x 170 to
    /// 370, its label 195 to 345, the cover 320 to 420 and the glow 170 to 220. So x 330 lies on
    /// button, label and cover at once, while x 180 lies on button and glow but misses the label.
    /// </summary>
    [Fact]
    public void Hits_find_the_topmost_element_respecting_nesting_order_and_elements_that_take_no_hits()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Img(UiFixture.Centered("Panel", f.Root, default, new(800, 800)));
        var button = UiFixture.Btn(UiFixture.Centered("Play", panel.Transform, default, new(400, 200)));
        var label = UiFixture.Centered("Label", button.Transform, default, new(300, 100)).SceneObject.AddComponent<Text>();
        label.text = "PLAY";
        // drawn after the button and overlapping its right half
        var cover = UiFixture.Img(UiFixture.Centered("Cover", panel.Transform, new(200, 0), new(200, 200)));
        var glow = UiFixture.Img(UiFixture.Centered("Glow", f.Root, new(-150, 0), new(100, 100)), raycast: false);
        // Centred at y 630 px, within the panel's 280 to 680 and later in drawing order, so the
        // probe 150 px above the centre would meet it first if inactive elements were hit.
        var hidden = UiFixture.Img(UiFixture.Centered("Hidden", f.Root, new(0, 300), new(100, 100)));
        hidden.SceneObject.SetActive(false);

        Assert.Same(label, f.Hit(Centre).Graphic);                    // child drawn over its parent
        Assert.Same(cover, f.Hit(Centre + new Vector2(60, 0)).Graphic); // later sibling wins where they overlap
        Assert.Same(button.targetGraphic, f.Hit(Centre + new Vector2(-90, 0)).Graphic); // the glow takes no hits
        Assert.NotSame(glow, f.Hit(Centre + new Vector2(-90, 0)).Graphic);
        Assert.Same(panel, f.Hit(Centre + new Vector2(0, 150)).Graphic); // the inactive element is not there
        Assert.False(f.Hit(new Vector2(5, 5)).Any);                    // outside everything

        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // A group on the panel takes the whole subtree out of hit testing, button and label
        // included, and nothing outside the panel lies at the centre.
        group.blocksRaycasts = false;
        Assert.False(f.Hit(Centre).Any);
        // Blocking is restored first, so that the last miss can only come from the disabled
        // canvas.
        group.blocksRaycasts = true;
        f.Canvas.Enabled = false;
        Assert.False(f.Hit(Centre).Any);
    }

    /// <summary>
    /// The button spans x 170 to 370 px, so a touch moved to (20, 20) is still held but no longer
    /// over it.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_reports_the_touch_over_an_element_only()
    {
        using var f = new UiFixture();
        UiFixture.Btn(UiFixture.Centered("Play", f.Root, default, new(400, 200)));
        f.Down(Centre);
        Assert.True(EventSystem.IsPointerOverUI(0));
        f.Move(new Vector2(20, 20));
        Assert.False(EventSystem.IsPointerOverUI(0));
        Assert.False(EventSystem.IsPointerOverUI(1));
        f.Up(new Vector2(20, 20));
        f.Frame();
        Assert.False(EventSystem.IsPointerOverUI(0)); // no touch at all
    }

    /// <summary>
    /// The ids 0 and 3 leave a gap on purpose: finger 3 sits at index 1 of the array, so a lookup
    /// by index instead of id would fail here.
    /// </summary>
    [Fact]
    public void Each_touch_is_asked_about_by_its_own_finger_id()
    {
        using var f = new UiFixture();
        UiFixture.Btn(UiFixture.Centered("Play", f.Root, default, new(400, 200)));
        // finger 0 on the open track, finger 3 on the button: only 3 is over the interface
        f.World.Input.SetTouches(new[]
        {
            new Touch { FingerId = 0, Position = new Vector2(30, 30), Phase = TouchPhase.Began },
            new Touch { FingerId = 3, Position = Centre, Phase = TouchPhase.Began },
        });
        f.Frame();
        Assert.False(EventSystem.IsPointerOverUI(0));
        Assert.True(EventSystem.IsPointerOverUI(3));
        Assert.False(EventSystem.IsPointerOverUI(1));               // no such touch
        f.World.Input.SetTouches(new[] { new Touch { FingerId = 3, Position = new Vector2(30, 30), Phase = TouchPhase.Moved } });
        f.Frame();
        Assert.False(EventSystem.IsPointerOverUI(3));               // it slid off the button
    }

    /// <summary>
    /// Under spans x 170 to 370 px and Over 270 to 470, so they share 270 to 370. The label spans
    /// 295 to 445 and has no button of its own; a tap on it counts because the click goes to the
    /// button above it in the hierarchy.
    /// </summary>
    [Fact]
    public void Overlapping_buttons_send_the_click_to_the_topmost_and_a_label_passes_it_to_its_button()
    {
        using var f = new UiFixture();
        var under = UiFixture.Btn(UiFixture.Centered("Under", f.Root, default, new(400, 200)));
        var over = UiFixture.Btn(UiFixture.Centered("Over", f.Root, new(200, 0), new(400, 200)));
        var label = UiFixture.Centered("Label", over.Transform, default, new(300, 100)).SceneObject.AddComponent<Text>();
        label.text = "x2";
        int underClicks = 0, overClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        over.onClick.AddListener(() => overClicks++);

        f.Tap(Centre + new Vector2(25, 0));                           // both lie here; "Over" is drawn later
        f.Tap(Centre + new Vector2(50, 0));                           // on the label of "Over"
        Assert.Equal(0, underClicks);
        Assert.Equal(2, overClicks);
        f.Tap(Centre + new Vector2(-75, 0));                          // only "Under" lies here
        Assert.Equal(1, underClicks);

        over.interactable = false;                                     // the top one still covers the other
        // The tap is swallowed, not passed down: the unchanged counts rule out both a click on
        // Over and a fall-through to Under.
        f.Tap(Centre + new Vector2(25, 0));
        Assert.Equal(1, underClicks);
        Assert.Equal(2, overClicks);
    }

    /// <summary>
    /// Clicks are counted on both buttons, because a press on one and a release on the other could
    /// be credited to either. Other's lower edge is at y 680 px, well clear of Play, which ends at
    /// 530.
    /// </summary>
    [Fact]
    public void A_click_is_a_press_and_release_over_the_same_interactable_button()
    {
        using var f = new UiFixture();
        var play = UiFixture.Btn(UiFixture.Centered("Play", f.Root, default, new(400, 200)));
        var other = UiFixture.Btn(UiFixture.Centered("Other", f.Root, new(0, 500), new(400, 200)));
        int clicks = 0, otherClicks = 0;
        play.onClick.AddListener(() => clicks++);
        other.onClick.AddListener(() => otherClicks++);
        var otherPos = Centre + new Vector2(0, 250);

        f.Tap(Centre);
        Assert.Equal(1, clicks);

        f.Down(Centre); f.Up(otherPos);          // released elsewhere
        f.Down(otherPos); f.Up(Centre);          // pressed elsewhere
        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);

        // Leaving the button lifts the pressed state but does not forget the press: coming back
        // before the release still clicks, so the count goes from 1 to 2.
        f.Down(Centre);
        Assert.True(play.IsPressed);
        Assert.Equal(play.pressedColor, play.targetGraphic!.tint);
        f.Move(new Vector2(10, 10));             // leaves (no drag target) and comes back
        Assert.False(play.IsPressed);
        f.Move(Centre);
        f.Up(Centre);
        Assert.Equal(2, clicks);
        Assert.Equal(play.normalColor, play.targetGraphic.tint);
    }

    /// <summary>
    /// Each way of switching the button off is tried alone, with the previous one undone first;
    /// otherwise a later case could pass because of an earlier one. A single counter has to stay at
    /// 0 throughout.
    /// </summary>
    [Fact]
    public void A_disabled_button_takes_no_clicks()
    {
        using var f = new UiFixture();
        var play = UiFixture.Btn(UiFixture.Centered("Play", f.Root, default, new(400, 200)));
        int clicks = 0;
        play.onClick.AddListener(() => clicks++);

        play.interactable = false;
        f.Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(play.disabledColor, play.targetGraphic!.tint);

        play.interactable = true;
        play.Enabled = false;
        f.Tap(Centre);
        Assert.Equal(0, clicks);

        play.Enabled = true;
        // The press lands while the button is live, so its state has to be looked at again on
        // release.
        f.Down(Centre);
        play.interactable = false;               // switched off while held
        f.Up(Centre);
        Assert.Equal(0, clicks);

        play.interactable = true;
        // The button's own flag is true again here, so only the group on the same object can stop
        // the click.
        play.SceneObject.AddComponent<CanvasGroup>().interactable = false;
        f.Tap(Centre);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The calls list holds targets found by method name, while AddListener adds listeners from
    /// code. RemoveAllListeners leaves the first kind alone, which is why plays still reaches 2.
    /// </summary>
    [Fact]
    public void Content_set_calls_run_on_click_and_listeners_may_rebind_while_it_runs()
    {
        using var f = new UiFixture();
        var screen = f.Root.SceneObject.AddComponent<Screen>();
        var play = UiFixture.Btn(UiFixture.Centered("Play", f.Root, default, new(400, 200)));
        play.onClick.calls.Add(new PersistentCall { target = screen, method = "ClickToPlay" });
        int rebinds = 0;
        // Empties and refills the listener list while it is being run. The listener added during a
        // click has to wait for the next one: two taps give exactly 2 rebinds, whereas running it
        // at once would rebind without end.
        void Rebind() { rebinds++; play.onClick.RemoveAllListeners(); play.onClick.AddListener(Rebind); }
        play.onClick.AddListener(Rebind);

        f.Tap(Centre);
        f.Tap(Centre);
        Assert.Equal(2, screen.plays);
        Assert.Equal(2, rebinds);
        // The content-set call is not part of this count.
        Assert.Equal(1, play.onClick.ListenerCount);

        var broken = new PersistentCall { target = screen, method = "ClickToFly" };
        Assert.Contains("ClickToFly", broken.Problem());
    }

    /// <summary>
    /// Nothing sets the toggle on beforehand, so the first recorded value, false, also shows that
    /// it starts on. SetIsOnWithoutNotify then changes the state and hides the mark through its
    /// alpha, but adds no third entry.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_click_and_reports_the_new_state()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Centered("Lock", f.Root, default, new(200, 200));
        UiFixture.Img(rt);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        // The mark covers the tapped point, so it must take no hits if the taps are to land on the
        // toggle's own image.
        var mark = UiFixture.Img(UiFixture.Centered("Mark", rt.Transform, default, new(50, 50)), raycast: false);
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        f.Tap(Centre);
        f.Tap(Centre);
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, seen);
        Assert.False(toggle.isOn);
        Assert.Equal(0f, mark.DrawColor(1f).a);
    }

    /// <summary>
    /// Builds the list shared by the vertical scroll tests. The hidden length is 2000 − 1000 = 1000
    /// units, or 500 px, so 100 px of drag is worth 0.2 of the normalized position. Inertia is off
    /// to keep positions exact after a release; a test of flings has to turn it on.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content, Button Item) VerticalList(UiFixture f)
    {
        // viewport 600 × 1000 units (300 × 500 px) at the centre; content 2000 units tall, pinned to the top
        var view = UiFixture.Centered("Scroll", f.Root, default, new(600, 1000));
        // The graphic under a pointer that misses the item, as at (270, 400) in the fling test.
        UiFixture.Img(view);
        var content = UiFixture.Element("Content", view.Transform, new(0, 1), new(1, 1), new(0.5f, 1), default, new(0, 2000));
        var item = UiFixture.Btn(UiFixture.Element("Item", content.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -100), new(400, 200)));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        return (scroll, content, item);
    }

    /// <summary>
    /// The vertical position runs from 1 at the top to 0 at the bottom. The drag moves the content
    /// 200 units, 1 − 200/1000 = 0.8, and the wheel notch takes back 60, 0.8 + 60/1000 = 0.86.
    /// </summary>
    [Fact]
    public void A_scroll_view_follows_a_drag_and_the_wheel_and_reports_its_position()
    {
        using var f = new UiFixture();
        var (scroll, _, item) = VerticalList(f);
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        var reports = new List<Vector2>();
        scroll.onValueChanged.AddListener(reports.Add);
        f.Frame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4); // top of the content at the top

        // the item's centre is 100 units (50 px) below the viewport's top (480 + 250 = 730)
        var onItem = new Vector2(270, 680);
        // The press starts on a child button, so the scroll view has to take the drag over from
        // it.
        f.Down(onItem);
        for (int i = 1; i <= 10; i++) f.Move(onItem + new Vector2(0, 10 * i));
        f.Up(onItem + new Vector2(0, 100));
        Assert.Equal(0, clicks);                                 // the drag cancelled the press
        Assert.Equal(0.8f, scroll.verticalNormalizedPosition, 3); // 100 px of 500 px hidden
        Assert.Equal(0.8f, reports[^1].Y, 3);

        f.World.Input.SetPointer(false, Centre);                 // the mouse rests over the view
        f.World.Input.AddScroll(1f);                             // one notch up: 60 units = 30 px back
        f.Frame();
        Assert.Equal(0.86f, scroll.verticalNormalizedPosition, 3);

        // Listeners must hear of a position set from code too, and get the clamped value, hence
        // the check on the last report.
        scroll.verticalNormalizedPosition = -3f;                  // clamped to the bottom
        f.Frame();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0f, reports[^1].Y, 3);
        for (int i = 0; i < 30; i++) { f.Move(new Vector2(270, 300 + i * 20)); }
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3); // pointer up: moving does not drag
    }

    [Fact]
    public void A_fling_coasts_slowing_down_and_stops_at_the_edge_or_on_its_own()
    {
        using var f = new UiFixture();
        var (scroll, _, _) = VerticalList(f);
        scroll.inertia = true;
        var reports = new List<Vector2>();
        scroll.onValueChanged.AddListener(reports.Add);
        f.Frame();
        var from = new Vector2(270, 400);

        // a gentle flick: 5 px a frame, released; it runs on, ever slower, and stops inside
        f.Down(from);
        // Six steps of 5 px shift the content by 60 of its 1000 hidden units, so the release comes
        // near 0.94.
        for (int i = 1; i <= 6; i++) f.Move(from + new Vector2(0, 5 * i));
        f.Up(from + new Vector2(0, 30));
        float released = scroll.verticalNormalizedPosition;
        var speeds = new List<float>();
        // The cap of 240 frames makes a fling that never settles fail the next assertion instead
        // of hanging the test.
        for (int i = 0; i < 240 && scroll.Velocity != Vector2.Zero; i++) { f.Frame(); speeds.Add(scroll.Velocity.Y); }
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = scroll.verticalNormalizedPosition;
        // The lower bound keeps the resting place off the bottom edge, so the stop is due to
        // slowing down; the upper one demands at least 50 units of travel after the release.
        Assert.InRange(rest, 0.05f, released - 0.05f);               // it coasted, but not to the bottom
        // Signed values can be compared directly, because this fling's Velocity.Y falls towards
        // zero from above. The 0.001 allows for rounding.
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1] + 1e-3f, "the fling sped up");
        Assert.Equal(rest, reports[^1].Y, 4);

        // a hard flick runs into the bottom edge and stops there
        f.Down(from);
        for (int i = 1; i <= 6; i++) f.Move(from + new Vector2(0, 30 * i));
        f.Up(from + new Vector2(0, 180));
        f.Frame(120);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);
        // Clamping the position is not enough: the edge has to clear the velocity as well.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    /// <summary>
    /// The horizontal position runs from 0 at the left to 1 at the right over 2400 − 800 = 1600
    /// units. The drag covers 320 of them, 320/1600 = 0.2, and two wheel notches add 120/1600 =
    /// 0.075.
    /// </summary>
    [Fact]
    public void A_horizontal_scroll_view_moves_only_sideways_by_drag_and_wheel()
    {
        using var f = new UiFixture();
        // viewport 800 × 300 units (400 × 150 px) at the centre; content 2400 units wide, pinned to the left
        var view = UiFixture.Centered("Skins", f.Root, default, new(800, 300));
        UiFixture.Img(view);
        var content = UiFixture.Element("Content", view.Transform, new(0, 0), new(0, 1), new(0, 0.5f), default, new(2400, 0));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.inertia = false;
        var reports = new List<Vector2>();
        scroll.onValueChanged.AddListener(reports.Add);
        f.Frame();
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 4);

        // 800 px of content hidden; drag 160 px left and 40 px down
        f.Down(Centre);
        // The path slants on purpose, so that there is a vertical part to be discarded.
        for (int i = 1; i <= 8; i++) f.Move(Centre + new Vector2(-20 * i, -5 * i));
        f.Up(Centre + new Vector2(-160, -40));
        Assert.Equal(0.2f, scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);             // no vertical movement
        Assert.Equal(0.2f, reports[^1].X, 3);

        f.World.Input.SetPointer(false, Centre);
        // With vertical scrolling off, the wheel drives the horizontal axis.
        f.World.Input.AddScroll(-2f);                                 // two notches down: 120 units = 60 px further right
        f.Frame();
        Assert.Equal(0.275f, scroll.horizontalNormalizedPosition, 3);

        scroll.horizontalNormalizedPosition = 5f;
        f.Frame();
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(-1600f, content.anchoredPosition.X, 2);         // right edges meet
    }

    [Fact]
    public void A_scroll_view_clips_its_content_for_drawing_and_hits()
    {
        using var f = new UiFixture();
        var (_, content, _) = VerticalList(f);
        var below = UiFixture.Btn(UiFixture.Element("Below", content.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -1500), new(400, 200)));
        f.Frame();
        var kinds = f.Draw().Commands.ToArray().Select(c => c.Kind).ToArray();
        // One command comes before the clip opens, and closing it is the last, so the content is
        // drawn between the two.
        Assert.Equal(UiDrawKind.PushClip, kinds[1]);
        Assert.Equal(UiDrawKind.PopClip, kinds[^1]);
        // "Below" lies at 1600 units from the top, outside the 1000-unit viewport: not hit there
        var belowCentre = below.Transform.Position;
        // The viewport's lower edge is at 230 px. This guards the next assertion against a layout
        // change that would bring the point into view.
        Assert.True(belowCentre.Y < 480 - 250);
        Assert.False(f.Hit(new Vector2(belowCentre.X, belowCentre.Y)).Any); // without the mask it would hit "Below"
    }
}
