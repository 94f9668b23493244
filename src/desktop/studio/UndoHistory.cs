namespace Velora.Desktop.Studio;

/// <summary>
/// The compositions before the current one, and those undone since: each step is a whole composition, so undoing
/// it is changing the scene back to it. A change after an undo drops what was undone. What the store shows within
/// <see cref="Together"/> seconds of a step belongs to it: a sticker's removal and its renumbering half a second later.
/// </summary>
public sealed class UndoHistory(int capacity = UndoHistory.DefaultCapacity)
{
    public const int DefaultCapacity = 200;
    public const double Together = 0.6;

    private double lastStep = double.NegativeInfinity;

    private readonly LinkedList<Composition> undone = [];
    private readonly Stack<Composition> redone = [];
    private Composition? current;

    public bool CanUndo => undone.Count > 0;
    public bool CanRedo => redone.Count > 0;

    /// <summary>Takes <paramref name="now"/> as the current composition without a step (the start, an undo landing, a project opened).</summary>
    public void Adopt(Composition now)
    {
        current = now;
        lastStep = double.NegativeInfinity;
    }

    /// <summary>A composition seen in the store at scene time <paramref name="time"/>: when it differs from the current one, that is a step.</summary>
    public void Record(Composition now, double time)
    {
        if (current is null || now.Equals(current))
        {
            current = now;
            return;
        }
        if (time - lastStep >= Together)
        {
            undone.AddLast(current);
            if (undone.Count > capacity) undone.RemoveFirst();
        }
        lastStep = time;
        redone.Clear();
        current = now;
    }

    /// <summary>The composition to go back to, or null when there is none.</summary>
    public Composition? Undo()
    {
        if (undone.Last is not { } last || current is null) return null;
        undone.RemoveLast();
        redone.Push(current);
        lastStep = double.NegativeInfinity;
        return current = last.Value;
    }

    public Composition? Redo()
    {
        if (!redone.TryPop(out var next) || current is null) return null;
        undone.AddLast(current);
        lastStep = double.NegativeInfinity;
        return current = next;
    }

    public void Clear()
    {
        undone.Clear();
        redone.Clear();
    }
}
