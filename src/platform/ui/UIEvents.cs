using System.Numerics;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.UI;

/// <summary>
/// Routes the pointer to the screen overlay's objects, once per frame, from the samples of the scene's pointer input.
/// The element under the pointer is the topmost live UI element (the last one drawn) whose rectangle, placed by its
/// transform with its rotation and scale, holds the pointer and that is a hit target. A press goes to the nearest
/// pointer-down handler from that element's object up through its ancestors; drags and the end of the drag go to the
/// nearest drag handler found when the press began; a release over the same click handler with no drag between is a
/// click; enter and leave go to the objects the pointer comes over and leaves, an object counting as under the
/// pointer while any of its descendants is.
/// </summary>
public sealed class UIEvents(Scene scene)
{
    /// <summary>How far the pointer must move from the press before a drag begins, in pixels: a click does not jitter.</summary>
    public const float DragThreshold = 3f;

    private readonly List<PointerSample> samples = [];
    private readonly List<UIElement> targets = [];
    private readonly List<SceneObject> hovered = [];
    private readonly List<SceneObject> nowHovered = [];
    private Gesture? gesture;

    /// <summary>The pointer's last position in screen pixels (origin bottom left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Routes every sample the pointer input has gathered since the last frame, oldest first.</summary>
    public void Route()
    {
        samples.Clear();
        scene.Services.Pointer.ReadSamples(samples);
        foreach (var sample in samples) Route(sample);
    }

    /// <summary>The object of the topmost hit-target element under <paramref name="screen"/>, or none.</summary>
    public SceneObject? ObjectAt(Vector2 screen)
    {
        targets.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) GatherTargets(roots[i]);
        for (var i = targets.Count - 1; i >= 0; i--)
            if (Contains(targets[i], screen)) return targets[i].Object;
        return null;
    }

    /// <summary>Whether <paramref name="screen"/> lies in the element's rectangle, following its rotation and scale.</summary>
    public static bool Contains(UIElement element, Vector2 screen)
    {
        var m = element.Transform.LocalToWorld;
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f) return false;
        float dx = screen.X - m.M41, dy = screen.Y - m.M42;
        var local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        var half = element.Size / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    private void Route(PointerSample sample)
    {
        var previous = PointerPosition;
        PointerPosition = sample.Position;
        var under = sample.OnScreen ? ObjectAt(sample.Position) : null;
        var e = new PointerEvent(sample.Position, sample.Position - previous);
        UpdateHover(under, e);

        if (gesture is null)
        {
            if (sample.Pressed) gesture = Press(under, sample.Position);
            return;
        }
        Drag(gesture, sample.Position);
        if (!sample.Pressed)
        {
            Release(gesture, under, sample.Position);
            gesture = null;
        }
    }

    private Gesture Press(SceneObject? under, Vector2 at)
    {
        var e = new PointerEvent(at, Vector2.Zero);
        if (Nearest<IPointerDownHandler>(under) is { } downOn)
            foreach (var handler in Handlers<IPointerDownHandler>(downOn)) Guarded(handler, () => handler.OnPointerDown(e));
        return new Gesture(at, NearestHandler<IDragHandler>(under), NearestHandler<IPointerClickHandler>(under));
    }

    private static void Drag(Gesture g, Vector2 at)
    {
        if (g.DragTarget is not { } target || !IsLive(target)) return;
        if (!g.Dragging)
        {
            if (Vector2.Distance(at, g.PressedAt) < DragThreshold) return;
            g.Dragging = true;
        }
        if (at == g.LastDrag) return;
        var e = new PointerEvent(at, at - g.LastDrag);
        g.LastDrag = at;
        Guarded(target, () => target.OnDrag(e));
    }

    private void Release(Gesture g, SceneObject? under, Vector2 at)
    {
        var e = new PointerEvent(at, Vector2.Zero);
        if (g.Dragging)
        {
            if (g.DragTarget is { } target && IsLive(target)) Guarded(target, () => target.OnEndDrag(e));
            return;
        }
        if (g.ClickTarget is not { } click || !IsLive(click)) return;
        if (ReferenceEquals(NearestHandler<IPointerClickHandler>(under), click)) Guarded(click, () => click.OnPointerClick(e));
    }

    private void UpdateHover(SceneObject? under, PointerEvent e)
    {
        nowHovered.Clear();
        for (var o = under; o != null; o = o.Parent) nowHovered.Add(o);
        // Leaving runs from the deepest object out, entering from the outermost in.
        foreach (var left in hovered)
            if (!nowHovered.Contains(left) && FirstHandler<IPointerExitHandler>(left) is not null)
                foreach (var handler in Handlers<IPointerExitHandler>(left)) Guarded(handler, () => handler.OnPointerExit(e));
        for (var i = nowHovered.Count - 1; i >= 0; i--)
        {
            if (hovered.Contains(nowHovered[i]) || FirstHandler<IPointerEnterHandler>(nowHovered[i]) is null) continue;
            foreach (var handler in Handlers<IPointerEnterHandler>(nowHovered[i])) Guarded(handler, () => handler.OnPointerEnter(e));
        }
        hovered.Clear();
        hovered.AddRange(nowHovered);
    }

    /// <summary>The nearest object from <paramref name="from"/> up that has a live handler of type <typeparamref name="T"/>.</summary>
    private static SceneObject? Nearest<T>(SceneObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
            if (FirstHandler<T>(o) is not null) return o;
        return null;
    }

    private static T? NearestHandler<T>(SceneObject? from) where T : class => Nearest<T>(from) is { } o ? FirstHandler<T>(o) : null;

    private static T? FirstHandler<T>(SceneObject o) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && components[i].IsLive) return handler;
        return null;
    }

    /// <summary>The object's live handlers, copied: a handler may add or remove components.</summary>
    private static List<T> Handlers<T>(SceneObject o) where T : class =>
        o.Components.Where(c => c is T && c.IsLive).Cast<T>().ToList();

    private static bool IsLive(object handler) => handler is Component { IsLive: true, Object.DestroyPending: false };

    // Indexed loops: this walks every object once a frame, and enumerating the read-only lists would allocate.
    private void GatherTargets(SceneObject node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIElement { Enabled: true, HitTarget: true } element) targets.Add(element);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) GatherTargets(children[i]);
    }

    /// <summary>A failing handler must not stop the routing or the frame: its failure is logged.</summary>
    private static void Guarded(object handler, Action call)
    {
        try { call(); }
        catch (Exception ex) when (handler is Component c)
        {
            c.Scene.Log.Error($"{c.GetType().Name} on '{c.Object.Name}' failed on a pointer event: {ex.Message}");
        }
    }

    private sealed class Gesture(Vector2 pressedAt, IDragHandler? dragTarget, IPointerClickHandler? clickTarget)
    {
        public Vector2 PressedAt { get; } = pressedAt;
        public IDragHandler? DragTarget { get; } = dragTarget;
        public IPointerClickHandler? ClickTarget { get; } = clickTarget;
        public Vector2 LastDrag { get; set; } = pressedAt;
        public bool Dragging { get; set; }
    }
}
