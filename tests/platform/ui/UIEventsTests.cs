/*
 * Tests how pointer input reaches overlay elements, and how the canvas and main camera convert
 * between screen pixels and their own units. Most tests build elements through the Overlay helper,
 * call Show to lay them out, queue pointer actions and then run a frame that routes them in order.
 * Recorder and EnterOnly write what they receive into lists of text, so the assertions check the
 * order of events as well as their presence. The camera test builds its own world without an
 * overlay.
 */
using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.UI;

/// <summary>The pointer routed to the overlay on a 720 × 1280 virtual screen, where canvas units are pixels from the centre.</summary>
public class UIEventsTests
{
    /// <summary>
    /// Half of 720 × 1280. Adding a canvas position to it gives the screen pixel while the canvas
    /// is at scale 1.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    private sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = [];
        public void OnPointerDown(PointerEvent e) => events.Add($"down {Object.Name}");
        public void OnDrag(PointerEvent e) => events.Add($"drag {Object.Name} {e.Delta.X},{e.Delta.Y}");
        public void OnEndDrag(PointerEvent e) => events.Add($"end {Object.Name}");
        public void OnPointerEnter(PointerEvent e) => events.Add($"enter {Object.Name}");
        public void OnPointerExit(PointerEvent e) => events.Add($"exit {Object.Name}");
    }

    /// <summary>
    /// Has no press or drag handler. The test must assign the list before events arrive, and may
    /// pass another recorder's list to get one common order.
    /// </summary>
    private sealed class EnterOnly : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> events = null!;
        public void OnPointerEnter(PointerEvent e) => events.Add($"enter {Object.Name}");
        public void OnPointerExit(PointerEvent e) => events.Add($"exit {Object.Name}");
    }

    /// <summary>
    /// Owns the world and disposes it. The screen has the canvas's own size, so one canvas unit is
    /// one pixel unless a test changes the size before Show.
    /// </summary>
    private sealed class Overlay : IDisposable
    {
        public Overlay()
        {
            World = new TestWorld(renderer: new NullRenderer { ScreenSize = new Vector2(720, 1280) });
            Canvas = World.Scene.CreateObject("canvas").AddComponent<UICanvas>().Object;
        }

        public TestWorld World { get; }
        public SceneObject Canvas { get; }
        public VirtualPointer Pointer => World.Pointer;

        /// <summary>
        /// The position counts from the parent's centre, and the parent is the canvas when none is
        /// given. Creation order matters: in these tests a later element lies above an earlier one
        /// it overlaps.
        /// </summary>
        public UIImage Element(string name, Vector2 size, Vector2 position, SceneObject? parent = null)
        {
            var image = World.Scene.CreateObject(name, parent ?? Canvas).AddComponent<UIImage>();
            image.Size = size;
            image.Transform.LocalPosition = new Vector3(position, 0);
            return image;
        }

        /// <summary>Starts the scene and renders once, so the overlay is laid out as the pointer will see it.</summary>
        public void Show()
        {
            World.Start();
            World.RunFrames(1);
        }

        public void Frame() => World.RunFrames(1);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_press_goes_up_to_the_nearest_handler_and_its_drags_stay_with_the_handler_found_at_the_press()
    {
        using var o = new Overlay();
        var body = o.Element("body", new Vector2(200, 200), Vector2.Zero);
        var recorder = body.Object.AddComponent<Recorder>();
        o.Element("child", new Vector2(50, 50), new Vector2(60, 60), body.Object);
        // Covers x 20 to 120 and y 500 to 600 from the centre. The moves below end at (60 + 10, 60
        // - 4 + 500) = (70, 556), which is inside it.
        var other = o.Element("other", new Vector2(100, 100), new Vector2(70, 550)).Object.AddComponent<Recorder>();
        o.Show();

        o.Pointer.Press(Centre + new Vector2(60, 60));   // on the child, which handles nothing
        o.Frame();
        // Both moves wait for the same frame but are still routed one by one, so the recorder sees
        // two separate deltas.
        o.Pointer.MoveBy(new Vector2(10, -4));
        o.Pointer.MoveBy(new Vector2(0, 500));            // far outside, over the other element
        o.Pointer.Release();
        o.Frame();

        // Enter and exit follow the pointer even during a drag, and the exit comes before the drag
        // of the same move. The drag and its end stay with the body, so the other element sees
        // just an enter.
        Assert.Equal(["enter body", "down body", "drag body 10,-4", "exit body", "drag body 0,500", "end body"], recorder.events);
        Assert.Equal(["enter other"], other.events);
    }

    [Fact]
    public void A_move_under_the_drag_threshold_is_no_drag_and_the_release_is_a_click()
    {
        using var o = new Overlay();
        var buttonImage = o.Element("button", new Vector2(100, 100), Vector2.Zero);
        var button = buttonImage.Object.AddComponent<Button>();
        // Sits on the button's own object, so a drag that starts on the button has a handler
        // there.
        var drags = buttonImage.Object.AddComponent<Recorder>();
        var clicks = 0;
        button.AddClickAction(() => clicks++);
        o.Show();

        o.Pointer.Press(Centre);
        // Two pixels stay below the drag threshold; the 20 pixels further down exceed it.
        o.Pointer.MoveBy(new Vector2(2, 0));
        o.Pointer.Release();
        o.Frame();
        Assert.Equal(1, clicks);
        Assert.DoesNotContain(drags.events, e => e.StartsWith("drag"));

        o.Pointer.Press(Centre);
        o.Pointer.MoveBy(new Vector2(20, 0));   // a drag: no click even though released over the button
        o.Pointer.Release();
        o.Pointer.Press(Centre);
        // The button reaches 50 units from its centre, so 300 is well outside it.
        o.Pointer.MoveTo(Centre + new Vector2(0, 300));
        o.Frame();
        o.Pointer.MoveTo(Centre + new Vector2(0, 300));
        o.Pointer.Release();   // released away from the button, without a drag handler moving
        o.Frame();
        Assert.Equal(1, clicks);

        button.RemoveAllClickActions();
        button.AddClickAction(() => clicks += 10);
        o.Pointer.Press(Centre);
        o.Pointer.Release();
        o.Frame();
        // One earlier click plus 10. A result of 12 would mean that the removed action still ran.
        Assert.Equal(11, clicks);
    }

    /// <summary>A 200 × 100 element at (100, 0) turned 90° and scaled 1.5: 150 wide and 300 tall on screen.</summary>
    [Theory]
    [InlineData(100, 0, "turned")]
    [InlineData(100, 140, "turned")]
    [InlineData(170, -140, "turned")]
    [InlineData(100, 160, "below")]     // beyond the turned rectangle's end
    [InlineData(190, 0, "below")]       // within its unturned width, outside its turned one
    [InlineData(-300, 0, "below")]
    [InlineData(-500, 0, null)]
    public void Hit_testing_follows_rotation_and_scale_and_the_topmost_element_wins(float x, float y, string? expected)
    {
        using var o = new Overlay();
        o.Element("below", new Vector2(720, 400), Vector2.Zero);
        // Scaled to 300 × 150 and then turned, it covers x 25 to 175 and y -150 to 150. So (170,
        // -140) hits it, while (190, 0) falls through to the element below, which reaches 360
        // sideways and 200 up and down.
        var turned = o.Element("turned", new Vector2(200, 100), new Vector2(100, 0));
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        turned.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // Created last and as large as the canvas, it would win wherever it covers the others if
        // it took hits.
        o.Element("decoration", new Vector2(720, 1280), Vector2.Zero).HitTarget = false;
        o.Show();

        Assert.Equal(expected, o.World.Scene.UI.ObjectAt(Centre + new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Enter_and_leave_follow_the_pointer_onto_a_child_and_off_the_screen()
    {
        using var o = new Overlay();
        var body = o.Element("body", new Vector2(200, 200), Vector2.Zero);
        var events = body.Object.AddComponent<Recorder>().events;
        // Covers 80 to 120 on both axes and so sticks out past the body's corner at 100.
        var handle = o.Element("handle", new Vector2(40, 40), new Vector2(100, 100), body.Object);
        handle.Object.AddComponent<EnterOnly>().events = events;
        o.Show();

        o.Pointer.MoveTo(Centre);
        o.Pointer.MoveTo(Centre + new Vector2(100, 100));
        o.Pointer.MoveTo(Centre + new Vector2(50, 0));
        // The point (110, 110) is outside the body's own rectangle, yet the body gets no exit,
        // because the pointer is on its child. Leaving the screen then exits the child first and
        // the parent after it.
        o.Pointer.MoveTo(Centre + new Vector2(110, 110));
        o.Pointer.Leave();
        o.Frame();

        Assert.Equal(["enter body", "enter handle", "exit handle", "enter handle", "exit handle", "exit body"], events);
    }

    [Theory]
    [InlineData(720, 1280, 360, 640, 1)]      // the canvas's own size
    [InlineData(450, 800, 225, 400, 0.625)]   // the default window
    [InlineData(1000, 800, 500, 400, 0.625)]  // wide: bars left and right
    [InlineData(450, 1200, 225, 600, 0.625)]  // tall: bars above and below
    public void The_canvas_fits_the_screen_so_its_units_place_elements_in_pixels(float width, float height, float centreX, float centreY, float scale)
    {
        using var o = new Overlay();
        ((NullRenderer)o.World.Renderer).ScreenSize = new Vector2(width, height);
        // The scale is the smaller of width / 720 and height / 1280. For 1000 × 800 that is 800 /
        // 1280 = 0.625, so this sticker's centre lies 350 × 0.625 = 218.75 pixels above the
        // screen's centre.
        var sticker = o.Element("sticker", new Vector2(100, 60), new Vector2(0, 350));
        var corner = o.World.Scene.CreateObject("corner", sticker.Object).AddComponent<UIAnchor>();
        // Both anchors at (1, 1) pin the object to the parent's top right corner, half of 100 × 60
        // from its centre.
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        var border = o.Element("border", Vector2.Zero, Vector2.Zero, sticker.Object);
        // Anchors from 0 to 1 take the parent's whole size, and SizeDelta adds to it: 100 + 10 by
        // 60 + 10. The zero size given at creation is replaced by layout.
        var stretch = border.Object.AddComponent<UIAnchor>();
        (stretch.AnchorMin, stretch.AnchorMax, stretch.SizeDelta) = (Vector2.Zero, Vector2.One, new Vector2(10, 10));
        o.Show();

        var position = sticker.Transform.Position;
        Assert.Equal(centreX, position.X, 3);
        Assert.Equal(centreY + 350 * scale, position.Y, 3);
        Assert.Equal(new Vector3(50, 30, 0), corner.Transform.LocalPosition);
        Assert.Equal(new Vector2(110, 70), border.Size);
        // The border is a child that covers the sticker's centre, so it is hit before its parent.
        Assert.Equal("border", o.World.Scene.UI.ObjectAt(new Vector2(centreX, centreY + 350 * scale))?.Name);
    }

    [Theory]
    [InlineData(450, 800, 225, 400, 0.5, 0.5)]
    [InlineData(450, 800, 37.5, 25, 0, 0)]         // the view's bottom-left corner: 60 and 40 canvas units in
    [InlineData(1000, 800, 312.5, 400, 0, 0.5)]     // wide screen: the canvas starts 275 px in, the view 37.5 px later
    [InlineData(450, 800, 0, 800, -0.1, 1.0333333)]
    public void The_main_camera_converts_screen_pixels_to_its_viewport_on_the_canvas(float width, float height, float x, float y, float vx, float vy)
    {
        using var world = new TestWorld(renderer: new NullRenderer { ScreenSize = new Vector2(width, height) });
        var camera = world.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.IsMain = true;
        // Left, bottom, width and height as fractions of the canvas. At 450 × 800 the view starts
        // at (37.5, 25) and measures 375 × 750 pixels.
        camera.ScreenRect = new Vector4(60 / 720f, 40 / 1280f, 600 / 720f, 1200 / 1280f);

        // Points outside the view are not clamped: (0, 800) gives -37.5 / 375 = -0.1 and 775 / 750
        // = 1.0333.
        var v = Camera.MainOf(world.Scene)!.ScreenToViewportPoint(new Vector2(x, y));

        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
    }
}
