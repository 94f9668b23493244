namespace Velora.Desktop.Studio;

/// <summary>
/// Follows the stored composition frame by frame, keeping each change of the person's as an undo step, and changes
/// the scene to another composition (an undo, a redo, a project opened) through the host commands.
/// </summary>
public sealed class CompositionEditor(StudioCommands commands, StudioState state, UIManager controller, EffectCatalogue effects,
    Action<bool> setWatermarkShown)
{
    private readonly CompositionChange change = new(commands);

    public UndoHistory History { get; } = new();

    /// <summary>A change is still being sent or settling; at the start, the opening commands are.</summary>
    public bool Busy => change.Busy;

    /// <summary>Undo and redo wait only while stickers are still being made again.</summary>
    public bool CanUndo => History.CanUndo && !change.Sending;
    public bool CanRedo => History.CanRedo && !change.Sending;

    /// <summary>Once a frame, on the main thread: the change under way goes on, and a change of the person's becomes a step.</summary>
    public Composition Follow()
    {
        var time = controller.Scene.Time.Now;
        change.Tick(LiveSticker.In(controller), time, controller.IsLoadingMedia);
        var now = state.Composition;
        if (change.Busy) History.Adopt(now);
        else History.Record(now, time);
        return now;
    }

    public void Undo()
    {
        if (CanUndo && History.Undo() is { } target) Start(target);
    }

    public void Redo()
    {
        if (CanRedo && History.Redo() is { } target) Start(target);
    }

    /// <summary>Makes <paramref name="target"/> the composition, as a new start: the steps before it are forgotten.</summary>
    public void Open(Composition target)
    {
        Start(target);
        History.Clear();
    }

    private void Start(Composition target) => change.Start(target, state.Composition, LiveSticker.In(controller), effects, setWatermarkShown);
}
