using System.Numerics;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora.Platform.Rendering;

/// <summary>
/// The order of one frame, the same for every backend: cameras with a live target by ascending depth; for each
/// camera the drawables on its layers by sorting order, then hierarchy order; the UI elements in hierarchy order.
/// Only enabled components of objects active in the hierarchy take part. The lists are reused from frame to frame.
/// Gathering also lays the overlay out for the screen, parents before children, so what is drawn and what the
/// pointer is tested against next are the same.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<(Camera Camera, int Index)> cameras = [];
    private readonly List<Camera> cameraOrder = [];
    private readonly List<(IDrawable Drawable, int Layer, int Index)> drawables = [];
    private readonly List<(IDrawable Drawable, int Index)> cameraDrawables = [];
    private readonly List<IDrawable> drawOrder = [];
    private readonly List<UIElement> uiElements = [];
    private Vector2 screenSize;

    public IReadOnlyList<Camera> Cameras => cameraOrder;
    public IReadOnlyList<UIElement> UIElements => uiElements;

    /// <summary>Collects what the scene shows now; call once per frame before drawing.</summary>
    public void Gather(Scene scene, Vector2 screenSize)
    {
        this.screenSize = screenSize;
        cameras.Clear();
        cameraOrder.Clear();
        drawables.Clear();
        uiElements.Clear();
        var index = 0;
        foreach (var root in scene.Roots.ToArray()) Visit(root, ref index);

        cameras.Sort((a, b) => a.Camera.Depth != b.Camera.Depth ? a.Camera.Depth.CompareTo(b.Camera.Depth) : a.Index.CompareTo(b.Index));
        foreach (var (camera, _) in cameras) cameraOrder.Add(camera);
    }

    /// <summary>The drawables <paramref name="camera"/> sees, in drawing order; valid until the next call.</summary>
    public IReadOnlyList<IDrawable> DrawablesFor(Camera camera)
    {
        cameraDrawables.Clear();
        foreach (var (drawable, layer, index) in drawables)
            if (camera.Renders(layer)) cameraDrawables.Add((drawable, index));
        cameraDrawables.Sort((a, b) => a.Drawable.SortingOrder != b.Drawable.SortingOrder
            ? a.Drawable.SortingOrder.CompareTo(b.Drawable.SortingOrder)
            : a.Index.CompareTo(b.Index));
        drawOrder.Clear();
        foreach (var (drawable, _) in cameraDrawables) drawOrder.Add(drawable);
        return drawOrder;
    }

    // Depth first in child order, as Scene.AllObjects; an inactive object hides its whole subtree.
    private void Visit(SceneObject node, ref int index)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        foreach (var component in node.Components)
        {
            if (!component.Enabled) continue;
            if (component is IScreenLayout layout) layout.Layout(screenSize);
            switch (component)
            {
                case Camera { TargetTexture.IsDisposed: false } camera:
                    cameras.Add((camera, index));
                    break;
                case IDrawable drawable:
                    drawables.Add((drawable, node.Layer, index));
                    break;
                case UIElement element:
                    uiElements.Add(element);
                    break;
            }
            index++;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], ref index);
    }
}
