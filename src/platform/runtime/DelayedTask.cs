namespace Velora.Platform.Runtime;

/// <summary>A running delayed task: a C# iterator resumed by the scene when its wait is over.</summary>
public sealed class DelayedTask
{
    internal DelayedTask(IEnumerator<Wait?> routine, Component? owner, string name)
    {
        Routine = routine;
        Owner = owner;
        Name = name;
    }

    internal IEnumerator<Wait?> Routine { get; }
    internal Component? Owner { get; }
    internal Wait? Current { get; set; }
    internal double ResumeAt { get; set; }
    internal long StartedFrame { get; set; }

    public string Name { get; }
    public bool IsFinished { get; internal set; }

    /// <summary>Ends the task where it waits; its finally blocks run (a pending request is released).</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        Routine.Dispose();
    }
}
