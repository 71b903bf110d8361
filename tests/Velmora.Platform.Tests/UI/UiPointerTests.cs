/*
 * Checks which object the pointer reaches and what follows from it: hit order across canvases and
 * siblings, blocking by groups and popups, clicks, drags and turned rects. Most tests build
 * overlapping objects at the screen centre, act through the fixture's Tap or by setting the
 * pointer and running frames, then compare click counts. HitTest, ClickButton and PressAt are
 * called directly and need no frame, so they can be checked right after a change. Order matters
 * while building, since a later sibling lies on top.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public sealed class UiPointerTests
{
    /// <summary>
    /// Middle of the fixture's default 1280 by 720 screen, where a unit is a pixel. A canvas offset
    /// (x, y) is found at this point plus (x, -y), because screen y grows downward.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640, 360);

    /// <summary>Two buttons on top of each other at the centre, each counting its clicks.</summary>
    private sealed class Stack
    {
        /// <summary>
        /// Top must be created after Bottom: both share one position, and only sibling order
        /// decides which of them covers the other.
        /// </summary>
        public Stack(Transform parent, string prefix = "")
        {
            Bottom = UiFactory.PrimaryButton(parent, prefix + "Bottom", "Bottom", Vector2.Zero);
            Top = UiFactory.PrimaryButton(parent, prefix + "Top", "Top", Vector2.Zero);
            Bottom.OnClick.AddListener(() => BottomClicks++);
            Top.OnClick.AddListener(() => TopClicks++);
        }

        public Button Bottom { get; }
        public Button Top { get; }
        public int BottomClicks { get; private set; }
        public int TopClicks { get; private set; }
    }

    [Fact]
    public void The_topmost_target_takes_the_click_by_canvas_order_then_sibling_order()
    {
        using var f = new UiFixture();
        var stack = new Stack(f.Root);
        f.Tap(ScreenCentre);
        Assert.Equal((1, 0), (stack.TopClicks, stack.BottomClicks));

        // A canvas made later but sorted lower stays underneath; raising its order puts it on top.
        var lower = UiFactory.Canvas("Lower", sortOrder: -1);
        var other = UiFactory.PrimaryButton(lower.Transform, "Other", "Other", Vector2.Zero);
        var otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        f.Tap(ScreenCentre);
        Assert.Equal((2, 0), (stack.TopClicks, otherClicks));
        lower.SortOrder = 5;
        f.Tap(ScreenCentre);
        Assert.Equal((2, 1), (stack.TopClicks, otherClicks));
        Assert.Equal(other.GameObject, f.Ui.HitTest(ScreenCentre));

        // A canvas drawn in a camera's space lies under every overlay, whatever its sort order.
        lower.RenderMode = RenderMode.Camera;
        lower.SortOrder = 100;
        Assert.Equal(stack.Top.GameObject, f.Ui.HitTest(ScreenCentre));
        // The list runs from back to front, so the camera canvas comes first despite its sort
        // order of 100.
        Assert.Equal([lower, f.Canvas], f.Ui.Canvases);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        using var f = new UiFixture();
        var left = UiFactory.PrimaryButton(f.Root, "Left", "Left", new Vector2(-300, 0));
        var right = UiFactory.PrimaryButton(f.Root, "Right", "Right", new Vector2(300, 0));
        // Both buttons share one counter, so a click credited to either the pressed button or the
        // one under the release fails the test.
        var clicks = 0;
        left.OnClick.AddListener(() => clicks++);
        right.OnClick.AddListener(() => clicks++);

        f.Pointer.Position = ScreenCentre + new Vector2(-300, 0);
        f.Pointer.Held = true;
        f.Frame();
        Assert.True(left.IsPressed);
        f.Pointer.Position = ScreenCentre + new Vector2(300, 0);
        f.Frame();
        f.Pointer.Held = false;
        f.Frame();
        Assert.Equal(0, clicks);
        Assert.False(left.IsPressed);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click()
    {
        using var f = new UiFixture();
        var stack = new Stack(f.Root);
        stack.Top.Interactable = false;
        f.Tap(ScreenCentre);
        Assert.Equal((0, 0), (stack.TopClicks, stack.BottomClicks));
        // A direct click reports false for a disabled button, whereas the tap above was absorbed
        // by it and did not fall through to the one below.
        Assert.False(f.Ui.Click(stack.Top.GameObject));
        Assert.Equal(SelectionState.Disabled, stack.Top.State);
    }

    [Theory]
    [InlineData(true, true, 1, 0)]   // an ordinary group: the top button works
    [InlineData(false, true, 0, 0)]  // not interactable: the top button ignores it and still covers the bottom one
    [InlineData(true, false, 0, 1)]  // not blocking: the pointer passes through to what is below
    [InlineData(false, false, 0, 1)]
    public void A_canvas_group_over_a_button_decides_where_the_click_goes(bool interactable, bool blocks, int top, int bottom)
    {
        using var f = new UiFixture();
        var bottomButton = UiFactory.PrimaryButton(f.Root, "Bottom", "Bottom", Vector2.Zero);
        // The group itself is stretched over the whole canvas, yet in the non-blocking rows the
        // bottom button still gets the tap, so neither the group nor its child may catch it.
        var group = UiFactory.Stretch(f.Root, "Group").GameObject.AddComponent<CanvasGroup>();
        var topButton = UiFactory.PrimaryButton(group.Transform, "Top", "Top", Vector2.Zero);
        // The lambdas capture this variable itself, not a copy, so their increments are visible in
        // the final comparison.
        var clicks = (top: 0, bottom: 0);
        topButton.OnClick.AddListener(() => clicks.top++);
        bottomButton.OnClick.AddListener(() => clicks.bottom++);
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        f.Tap(ScreenCentre);
        Assert.Equal((top, bottom), clicks);
    }

    [Fact]
    public void A_popup_blocks_what_is_under_it_until_it_has_hidden()
    {
        using var f = new UiFixture();
        var play = UiFactory.PrimaryButton(f.Root, "Play", "Play", new Vector2(0, -250));
        var plays = 0;
        play.OnClick.AddListener(() => plays++);
        var popup = UiFactory.Popup(f.Root, "Pause", "Paused", new Vector2(400, 300));
        popup.Show();
        f.Frame();
        f.Engine.Clock.TimeScale = 0; // popups animate in real time, a paused game included

        // Play sits at screen y 610, while a 300-high window centred on the screen ends at 510.
        // The tap therefore lands outside the window and must still be blocked.
        f.Tap(ScreenCentre + new Vector2(0, 250));
        Assert.Equal(0, plays);
        Assert.True(f.Ui.ClickButton("Close"));
        // Hiding takes time, so the popup is given 20 frames, a third of a second. The time scale
        // is still 0, and the wait would achieve nothing if hiding ran on game time.
        for (var i = 0; i < 20; i++) f.Frame();
        Assert.False(popup.IsShown);
        f.Tap(ScreenCentre + new Vector2(0, 250));
        Assert.Equal(1, plays);
    }

    [Fact]
    public void Inactive_objects_neither_draw_nor_catch_and_buttons_are_found_by_name()
    {
        using var f = new UiFixture();
        var stack = new Stack(f.Root);
        var painter = new MeasuringPainter();
        f.Ui.Draw(painter);
        var fills = painter.Commands.Where(c => c.Kind == UiDrawKind.Fill).ToList();
        // One fill per button, which lets the count fall to exactly one when Top is switched off
        // below.
        Assert.Equal(2, fills.Count); // later sibling drawn later
        Assert.Equal(stack.Top, f.Ui.FindButton("Top"));

        stack.Top.GameObject.SetActive(false);
        painter.Clear();
        f.Ui.Draw(painter);
        Assert.Single(painter.Commands, c => c.Kind == UiDrawKind.Fill);
        Assert.DoesNotContain(painter.Commands, c => c.Text == "Top");
        Assert.Null(f.Ui.FindButton("Top"));
        f.Tap(ScreenCentre);
        Assert.Equal((0, 1), (stack.TopClicks, stack.BottomClicks));

        // Scripted presses by name reach the button whatever covers it, and by point only the topmost.
        Assert.True(f.Ui.ClickButton("Bottom"));
        Assert.Equal(2, stack.BottomClicks);
        Assert.False(f.Ui.ClickButton("Nope"));
        // Returns the object it pressed. Top is inactive, so the point now belongs to Bottom,
        // whose count goes from 2 to 3 without a frame.
        Assert.Equal(stack.Bottom.GameObject, f.Ui.PressAt(ScreenCentre));
        Assert.Equal(3, stack.BottomClicks);
    }

    [Fact]
    public void A_turned_rect_is_drawn_and_hit_turned_with_its_children()
    {
        using var f = new UiFixture();
        var wheel = UiFactory.Image(f.Root, "Wheel", Vector2.Zero, new Vector2(200, 40), Color.White);
        // Anchored to the right end and moved 10 back, the tip's centre lies 90 from the wheel's
        // centre. After the quarter turn that is 90 px above the screen centre, where it is hit.
        var tip = UiFactory.Image(wheel.Transform, "Tip", new Vector2(-10, 0), new Vector2(20, 20), Color.Red, anchor: UiAnchor.Right);
        wheel.Rect!.Rotation = 90; // counter-clockwise: the right end now points up

        Assert.Equal(90f, wheel.Rect.Rotation, 3);
        Assert.Equal(tip.GameObject, f.Ui.HitTest(ScreenCentre + new Vector2(0, -90)));
        Assert.Equal(wheel.GameObject, f.Ui.HitTest(ScreenCentre + new Vector2(0, 60)));
        // This point lies inside the unturned 200-wide rect but outside the turned one, which
        // reaches only 20 px to each side.
        Assert.Null(f.Ui.HitTest(ScreenCentre + new Vector2(80, 0)));
        var painter = new MeasuringPainter();
        f.Ui.Draw(painter);
        // Draw commands carry the opposite sign to Rotation: 90 on the rect arrives at the painter
        // as -90, for the child as well.
        Assert.All(painter.Commands, c => Assert.Equal(-90f, c.Rotation, 3));
    }

    [Fact]
    public void Pointer_events_bubble_to_the_first_handler_up_the_parents()
    {
        using var f = new UiFixture();
        var panel = UiFactory.Panel(f.Root, "Panel", Vector2.Zero, new Vector2(400, 300));
        var probe = panel.GameObject.AddComponent<DragProbe>();
        var inner = UiFactory.Image(panel.Transform, "Inner", Vector2.Zero, new Vector2(100, 100), Color.White);

        f.Pointer.Position = ScreenCentre;
        f.Frame();
        f.Pointer.Held = true;
        f.Frame();
        for (var i = 1; i <= 4; i++)
        {
            // Each step is 10 px, enough to pass the drag threshold at once, so four moves give
            // one begin and four drags.
            f.Pointer.Position = ScreenCentre + new Vector2(i * 10, 0);
            f.Frame();
        }
        f.Pointer.Held = false;
        f.Frame();
        // The panel's probe handles the event, but Hit still names the child that was under the
        // pointer.
        Assert.Equal(inner.GameObject, probe.DownHit);
        // The first move past the threshold begins the drag and is a drag step itself; a drag is no click.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "up", "end"], probe.Log);
        Assert.Equal(ScreenCentre + new Vector2(40, 0), probe.LastDrag);
    }

    /// <summary>
    /// Logs every callback in arrival order, including the click, so an unwanted click after a drag
    /// would show up as an extra entry.
    /// </summary>
    private sealed class DragProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public List<string> Log { get; } = [];
        public GameObject? DownHit { get; private set; }
        public Vector2 LastDrag { get; private set; }

        public void OnPointerDown(PointerEventData e)
        {
            DownHit = e.Hit;
            Log.Add("down");
        }

        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            LastDrag = e.Position;
            Log.Add("drag");
        }

        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }
}
