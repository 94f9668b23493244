using System.Numerics;
using SkiaSharp;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora.Tests.Support;

/// <summary>The studio with sticker images at hand and the pointer on its virtual 450 × 800 screen.</summary>
public sealed class StickerStudio : IDisposable
{
    public StickerStudio(IPreferenceStore? prefs = null, bool start = true, FakeHost? host = null, MediaFiles? media = null)
    {
        Media = media ?? new MediaFiles();
        Studio = new Studio(host, prefs, start: start);
    }

    public Studio Studio { get; }
    public MediaFiles Media { get; }
    public UIManager Controller => Studio.Controller;
    public IPreferenceStore Prefs => Studio.Prefs;
    public VirtualPointer Pointer => Studio.World.Pointer;
    public NullRenderer Renderer => (NullRenderer)Studio.World.Renderer;
    public IReadOnlyList<SceneObject> UIStickers => Controller.stickerUIObjectParent.Object.Children;
    public IReadOnlyList<SceneObject> SpriteStickers => Controller.stickerSpriteParent.Object.Children;

    /// <summary>A PNG of one colour.</summary>
    public string Image(string name, int width = 120, int height = 80, SKColor? colour = null) => Media.Png(name, width, height, colour);

    /// <summary>Sends the sticker command for each image and runs until all of them are on screen.</summary>
    public void Add(params string[] paths)
    {
        var before = UIStickers.Count;
        foreach (var path in paths) Studio.Bridge.ShowSticker(path);
        Studio.World.RunUntil(() => UIStickers.Count == before + paths.Length);
        Frame();
    }

    public void Frame(int frames = 1) => Studio.World.RunFrames(frames);

    public StickerDrag Drag(int index) => UIStickers[index].GetComponent<StickerDrag>()!;

    public SceneObject Control(int index, string name) =>
        UIStickers[index].SelfAndDescendants().Single(o => o.Name == name);

    /// <summary>Where an object of the overlay lies on the screen, in pixels.</summary>
    public static Vector2 OnScreen(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>Where the preview shows a world point, in screen pixels: 100 canvas units a world unit on the fitted canvas.</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var (min, size) = UICanvas.ScreenRect(Renderer, Renderer.ScreenSize);
        return min + size / 2 + world * 100 * (size.Y / 1280);
    }

    /// <summary><paramref name="point"/> turned by <paramref name="degrees"/> around <paramref name="centre"/>, counterclockwise positive.</summary>
    public static Vector2 Around(Vector2 centre, Vector2 point, float degrees) =>
        centre + Vector2.Transform(point - centre, Matrix3x2.CreateRotation(degrees * MathF.PI / 180));

    /// <summary>Sets both objects of sticker <paramref name="index"/> to a rotation, and lays the screen out again.</summary>
    public void Turn(int index, float degrees)
    {
        var angles = new Vector3(0, 0, degrees);
        UIStickers[index].Transform.LocalEulerAngles = angles;
        SpriteStickers[index].Transform.LocalEulerAngles = angles;
        Frame();
    }

    /// <summary>A press, a drag through each point and a release, each routed at the next frame.</summary>
    public void Gesture(Vector2 from, params Vector2[] through)
    {
        Pointer.Press(from);
        Frame();
        foreach (var p in through)
        {
            Pointer.MoveTo(p);
            Frame();
        }
        Pointer.Release();
        Frame();
    }

    public void Click(Vector2 at) => Gesture(at);

    public string? Stored(string key, int n) => Prefs.GetString(key + n);

    public void Dispose()
    {
        Studio.Dispose();
        Media.Dispose();
    }
}
