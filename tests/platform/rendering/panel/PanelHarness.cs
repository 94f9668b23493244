using System.Numerics;
using Velora.Platform.Rendering.Panel;

namespace Velora.Tests.Platform.Rendering.Panel;

/// <summary>Runs panel frames without a window: each frame's input as data, a painter that only measures.</summary>
internal sealed class PanelHarness
{
    private bool down;

    public PanelState State { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public NullPanelPainter Painter { get; } = new();
    public Vector2 Pointer { get; private set; }
    public float Scale { get; set; } = 1;

    /// <summary>One frame with <paramref name="input"/>; the pointer stays where the last frame left it unless moved.</summary>
    public PanelUi Frame(Action<PanelUi> build, PanelInputFrame? input = null)
    {
        input ??= new PanelInputFrame { Pointer = Pointer };
        Pointer = input.Pointer;
        var ui = new PanelUi(State, input, Painter, Clipboard, new PanelStyle(), Scale, 800, 600);
        build(ui);
        ui.EndFrame();
        return ui;
    }

    public PanelUi Move(Vector2 to, Action<PanelUi> build) => Frame(build, new PanelInputFrame { Pointer = to, ButtonDown = down });

    public PanelUi Press(Vector2 at, Action<PanelUi> build)
    {
        down = true;
        return Frame(build, new PanelInputFrame { Pointer = at, Pressed = true, ButtonDown = true });
    }

    public PanelUi Release(Vector2 at, Action<PanelUi> build)
    {
        down = false;
        return Frame(build, new PanelInputFrame { Pointer = at, Released = true });
    }

    /// <summary>A press and its release within one frame, as a touchpad tap comes.</summary>
    public PanelUi Tap(Vector2 at, Action<PanelUi> build) => Frame(build, new PanelInputFrame { Pointer = at, Pressed = true, Released = true });

    public PanelUi Keys(Action<PanelUi> build, string text = "", bool ctrl = false, bool shift = false, params PanelKey[] keys) =>
        Frame(build, new PanelInputFrame { Pointer = Pointer, ButtonDown = down, Text = text, Ctrl = ctrl, Shift = shift, Keys = [.. keys.Select(k => new PanelKeyPress(k))] });

    public PanelUi Wheel(Vector2 at, float steps, Action<PanelUi> build) => Frame(build, new PanelInputFrame { Pointer = at, Wheel = steps });

    public static Vector2 Centre(PanelRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
