/*
 * Tests how a pointer's press, movement and release turn into clicks, button states and drag
 * events. The nested Scene puts a button over a full-screen catcher, and its helpers stage pointer
 * 0 and run one frame per step, so each assertion sees the outcome of finished frames. Clicks
 * counts the button's clicks, while the catcher logs what reaches it as short text in order of
 * arrival. Tests that need other layouts add children to the same canvas before pressing.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Interface;

public class PointerEventTests
{
    // At 1080 × 1920 the button covers x 440..640, y 910..1010.
    private static readonly Vector2 OnButton = new(540, 960);
    /// <summary>
    /// Same x as the button but below its lower edge at 910, so only the catcher lies there.
    /// </summary>
    private static readonly Vector2 OffButton = new(540, 400);

    /// <summary>
    /// A button that is not interactable still takes the press: it gives no click, yet the
    /// catcher's record stays empty in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_press_on_a_button_never_reaches_the_catcher_even_when_the_button_is_not_pressable(bool interactable, int clicks)
    {
        using var scene = new Scene();
        scene.Button.Interactable = interactable;

        scene.Tap(OnButton);

        Assert.Equal(clicks, scene.Clicks);
        Assert.Empty(scene.Catcher.Events);
    }

    [Fact]
    public void A_press_no_button_takes_goes_to_the_catcher()
    {
        using var scene = new Scene();

        scene.Tap(OffButton);

        Assert.Equal(0, scene.Clicks);
        Assert.Equal(["down 540,400", "up 540,400"], scene.Catcher.Events);
    }

    /// <summary>
    /// x 700 is outside the button's 440..640, so the second case releases off it; the third
    /// presses on the catcher and releases over the button. Neither may click.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960, 1)]
    [InlineData(540, 960, 700, 960, 0)]
    [InlineData(540, 400, 540, 960, 0)]
    public void A_click_needs_the_press_and_the_release_on_the_button(float pressX, float pressY, float releaseX, float releaseY, int clicks)
    {
        using var scene = new Scene();

        scene.Press(new Vector2(pressX, pressY));
        scene.Release(new Vector2(releaseX, releaseY));

        Assert.Equal(clicks, scene.Clicks);
    }

    [Fact]
    public void A_held_button_shows_pressed_over_it_highlighted_off_it_and_clicks_when_released_back_over_it()
    {
        using var scene = new Scene();

        scene.Press(OnButton);
        var pressed = scene.Button.State;
        // This moves 160 pixels, far past the drag threshold, but the button has no drag handler
        // on itself or a parent (the catcher is a sibling), so the press stays with it and can
        // still click.
        scene.MoveTo(new Vector2(700, 960));
        var off = scene.Button.State;
        scene.MoveTo(OnButton);
        scene.Release(OnButton);

        Assert.Equal((ButtonState.Pressed, ButtonState.Highlighted), (pressed, off));
        Assert.Equal((ButtonState.Normal, 1), (scene.Button.State, scene.Clicks));
    }

    [Fact]
    public void A_button_made_unpressable_during_its_press_does_not_click()
    {
        using var scene = new Scene();

        scene.Press(OnButton);
        // The button is disabled between press and release, so it must be checked again at the
        // release and not only when pressed.
        scene.Button.Interactable = false;
        scene.Release(OnButton);

        Assert.Equal((ButtonState.Disabled, 0), (scene.Button.State, scene.Clicks));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("no raycast target")]
    [InlineData("group lets presses through")]
    public void A_button_that_takes_no_pointer_lets_the_press_through_to_the_catcher(string how)
    {
        using var scene = new Scene();
        // Three ways to take the button out of hit testing: an inactive object, a graphic that is
        // no raycast target, and a group that blocks no raycasts. Unlike Interactable = false,
        // each lets the catcher get both the press and the release.
        switch (how)
        {
            case "hidden": scene.Button.GameObject.SetActive(false); break;
            case "no raycast target": scene.Button.GetComponent<Image>()!.RaycastTarget = false; break;
            default: scene.Button.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        scene.Tap(OnButton);

        Assert.Equal(0, scene.Clicks);
        Assert.Equal(["down 540,960", "up 540,960"], scene.Catcher.Events);
    }

    /// <summary>
    /// The three buttons share the same centre. The order from the bottom is Button, its child,
    /// then Over as the later sibling. The first tap goes to Over; once that is hidden, the second
    /// goes to the child and does not also click its parent.
    /// </summary>
    [Fact]
    public void The_topmost_graphic_takes_the_press_later_siblings_over_earlier_and_children_over_parents()
    {
        using var scene = new Scene();
        var child = AddButton(scene.Button.GetComponent<RectTransform>()!, "Child");
        var over = AddButton(scene.Canvas.RectTransform, "Over");
        var childClicks = 0;
        var overClicks = 0;
        child.OnClick.AddListener(() => childClicks++);
        over.OnClick.AddListener(() => overClicks++);

        scene.Tap(OnButton);
        over.GameObject.SetActive(false);
        scene.Tap(OnButton);

        Assert.Equal((1, 1, 0), (overClicks, childClicks, scene.Clicks));
    }

    [Fact]
    public void A_caption_over_a_button_passes_the_press_to_it()
    {
        using var scene = new Scene();
        var caption = scene.Button.GetComponent<RectTransform>()!.CreateChild("Caption");
        // Stretched over the whole button, so the tap lands on the label, which has no click
        // handling of its own; the button behind it must still click.
        caption.FillParent();
        caption.GameObject.AddComponent<TextLabel>().Text = "CLAIM";

        scene.Tap(OnButton);

        Assert.Equal(1, scene.Clicks);
    }

    /// <summary>
    /// The default threshold is 10 pixels of straight-line distance, and reaching it exactly is
    /// enough: (6, 8) has length 10 and drags, while 9 and 9.9 do not.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(0f, -9.9f, false)]
    [InlineData(6f, 8f, true)]
    public void A_drag_begins_once_the_press_has_moved_the_threshold_from_where_it_began(float dx, float dy, bool drags)
    {
        using var scene = new Scene();
        var start = new Vector2(100, 100);

        scene.Press(start);
        scene.MoveTo(start + new Vector2(dx, dy));

        // The frame that crosses the threshold raises both events: begin with the pointer's
        // position and drag with that frame's movement.
        Assert.Equal(drags, scene.Catcher.Events.Contains(Event("begin", start + new Vector2(dx, dy))));
        Assert.Equal(drags, scene.Catcher.Events.Contains(Event("drag", new Vector2(dx, dy))));
    }

    [Fact]
    public void A_drag_reports_each_movement_as_a_delta_and_ends_at_the_release()
    {
        using var scene = new Scene();
        // With 20, the first move (12 in total) is too short and the second (24) starts the drag.
        scene.World.Interface.DragThreshold = 20;

        scene.Press(new Vector2(100, 100));
        scene.MoveTo(new Vector2(112, 100));
        scene.MoveTo(new Vector2(124, 100));
        // Repeats the same position, which must add no drag event to the record.
        scene.MoveTo(new Vector2(124, 100));
        scene.MoveTo(new Vector2(121, 104));
        scene.Release(new Vector2(121, 104));

        // The first 12 pixels stay below the threshold; the drag reports the move that crossed it onward.
        Assert.Equal(
            ["down 100,100", "begin 124,100", "drag 12,0", "drag -3,4", "up 121,104", "end 121,104"],
            scene.Catcher.Events);
    }

    /// <summary>
    /// The inner button takes the press, so the panel's record has no down or up. The 30-pixel move
    /// then passes the threshold, and the drag goes to the nearest parent that handles drags. From
    /// there the button is back to Normal and the release does not click, although x 570 is still
    /// over it.
    /// </summary>
    [Fact]
    public void A_drag_from_a_button_inside_a_draggable_panel_goes_to_the_panel_and_cancels_the_click()
    {
        using var scene = new Scene();
        var panel = scene.Canvas.CreateChild("Panel");
        panel.FillParent();
        var recorder = panel.GameObject.AddComponent<RecordingCatcher>();
        var inner = AddButton(panel, "Inner");
        var clicks = 0;
        inner.OnClick.AddListener(() => clicks++);

        scene.Press(OnButton);
        scene.MoveTo(OnButton + new Vector2(30, 0));
        var stateWhileDragging = inner.State;
        scene.Release(OnButton + new Vector2(30, 0));

        Assert.Equal((0, ButtonState.Normal), (clicks, stateWhileDragging));
        Assert.Equal(["begin 570,960", "drag 30,0", "end 570,960"], recorder.Events);
        Assert.Empty(scene.Catcher.Events);
    }

    [Fact]
    public void A_tap_with_a_wiggle_below_the_threshold_gives_down_and_up_and_no_drag()
    {
        using var scene = new Scene();

        scene.Press(new Vector2(300, 300));
        // (4, 3) is 5 pixels from the press and the release at (5, 3) under 6, both below the
        // default 10. The up event carries the release position, not that of the press.
        scene.MoveTo(new Vector2(304, 303));
        scene.Release(new Vector2(305, 303));

        Assert.Equal(["down 300,300", "up 305,303"], scene.Catcher.Events);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_second_finger_is_ignored_entirely_while_multi_touch_is_off(bool multiTouch, int clicks)
    {
        using var scene = new Scene();
        scene.World.Input.MultiTouchEnabled = multiTouch;
        // Pointer 0 stays down on the catcher to the end, so its record holds a down and no up.
        scene.Press(OffButton);

        scene.World.Input.SetPointer(1, OnButton.X, OnButton.Y, pressed: true);
        scene.Host.RunFrames(1);
        // Still on the button (580 is below 640), so with multi-touch on the release counts as a
        // click.
        scene.World.Input.SetPointer(1, OnButton.X + 40, OnButton.Y, pressed: true);
        scene.Host.RunFrames(1);
        scene.World.Input.SetPointer(1, OnButton.X + 40, OnButton.Y, pressed: false);
        scene.Host.RunFrames(1);

        Assert.Equal(clicks, scene.Clicks);
        Assert.Equal(["down 540,400"], scene.Catcher.Events);
    }

    [Fact]
    public void Removing_every_click_handler_leaves_only_the_one_added_afterwards()
    {
        using var scene = new Scene();
        var calls = new List<string>();
        void First() => calls.Add("first");
        scene.Button.OnClick.AddListener(First);
        scene.Button.OnClick.AddListener(() => calls.Add("second"));
        // Clears the scene's own counting listener too, which is why the test looks at calls and
        // not at Clicks.
        scene.Button.OnClick.RemoveAllListeners();
        scene.Button.OnClick.AddListener(() => calls.Add("only"));
        // First is added again after the clearing and then removed by itself, leaving "only" in
        // place.
        scene.Button.OnClick.AddListener(First);
        scene.Button.OnClick.RemoveListener(First);

        scene.Tap(OnButton);

        Assert.Equal(["only"], calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_press_goes_on()
    {
        using var scene = new Scene();
        scene.Button.OnClick.RemoveAllListeners();
        scene.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        scene.Tap(OnButton);
        // A second tap elsewhere shows that later input is still delivered after the exception.
        scene.Tap(OffButton);

        Assert.True(scene.Host.Log.Contains("boom"));
        Assert.Equal(["down 540,400", "up 540,400"], scene.Catcher.Events);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a point, so the text compares equal under any
    /// system language.
    /// </summary>
    private static string Event(string kind, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{kind} {at.X},{at.Y}");

    /// <summary>A 200 × 100 button over the centre of <paramref name="parent"/>.</summary>
    private static Button AddButton(RectTransform parent, string name)
    {
        // The Image gives the button a graphic for the pointer to hit; without a raycast target,
        // presses go through to what lies behind.
        var rect = parent.CreateChild(name);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>A full-screen catcher with one 200 × 100 button over its centre, at 1080 × 1920.</summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // Host is set by its property initialiser, which runs before this body, so World can
            // be used here.
            Canvas = Canvas.Create(World);
            var catcher = Canvas.CreateChild("Catcher");
            catcher.FillParent();
            // Fully transparent, yet it still takes presses. It is created before the button,
            // which as the later sibling lies above it.
            catcher.GameObject.AddComponent<Image>().Color = Color.Clear;
            Catcher = catcher.GameObject.AddComponent<RecordingCatcher>();

            var button = Canvas.CreateChild("Button");
            button.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
            button.GameObject.AddComponent<Image>();
            Button = button.GameObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; } = new();

        public World World => Host.World;

        public Canvas Canvas { get; }

        public RecordingCatcher Catcher { get; }

        public Button Button { get; }

        public int Clicks { get; private set; }

        /// <summary>
        /// Press and MoveTo stage the same state; which one it amounts to depends on whether
        /// pointer 0 was already down in the frame before.
        /// </summary>
        public void Press(Vector2 at) => Stage(at, pressed: true);

        public void MoveTo(Vector2 at) => Stage(at, pressed: true);

        public void Release(Vector2 at) => Stage(at, pressed: false);

        /// <summary>
        /// Takes two frames, so the press and the release are handled separately.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Press(at);
            Release(at);
        }

        public void Dispose() => Host.Dispose();

        private void Stage(Vector2 at, bool pressed)
        {
            World.Input.SetPointer(0, at.X, at.Y, pressed);
            Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Drag entries hold the frame's delta, the others the pointer's position. The text is built
    /// inside each call, so it keeps the values of that moment.
    /// </summary>
    private sealed class RecordingCatcher : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add(Event("down", eventData.position));

        public void OnPointerUp(PointerEventData eventData) => Events.Add(Event("up", eventData.position));

        public void OnBeginDrag(PointerEventData eventData) => Events.Add(Event("begin", eventData.position));

        public void OnDrag(PointerEventData eventData) => Events.Add(Event("drag", eventData.delta));

        public void OnEndDrag(PointerEventData eventData) => Events.Add(Event("end", eventData.position));
    }
}
