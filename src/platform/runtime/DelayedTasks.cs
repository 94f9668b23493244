using System.Reflection;
using Velora.Platform.Logging;

namespace Velora.Platform.Runtime;

/// <summary>
/// Runs delayed tasks and delayed calls on the main thread. Tasks resume in the order they were started;
/// a task that throws ends, its failure is logged, and the scene goes on.
/// </summary>
public sealed class DelayedTasks(Func<double> now, Func<long> frame, ILog log)
{
    private readonly List<DelayedTask> tasks = [];
    private readonly List<(double At, long Order, Component Target, MethodInfo Method)> calls = [];
    private long callOrder;

    public int Count => tasks.Count(t => !t.IsFinished);

    /// <summary>Whether a task of the routine named <paramref name="name"/> is still running.</summary>
    public bool IsRunning(string name) => tasks.Any(t => !t.IsFinished && t.Name == name);

    /// <summary>Starts a task: it runs at once up to its first wait.</summary>
    public DelayedTask Start(IEnumerator<Wait?> routine, Component? owner = null)
    {
        var task = new DelayedTask(routine, owner, RoutineName(routine));
        tasks.Add(task);
        Step(task);
        return task;
    }

    /// <summary>An iterator's class is named like "&lt;GetAudioReady&gt;d__12"; the log shows the method's name.</summary>
    private static string RoutineName(IEnumerator<Wait?> routine)
    {
        var name = routine.GetType().Name;
        var end = name.IndexOf('>');
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }

    /// <summary>Calls a parameterless operation of <paramref name="target"/> by name after a delay.</summary>
    public void Invoke(Component target, string operation, float seconds)
    {
        var method = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(target.GetType().Name, operation);
        calls.Add((now() + seconds, callOrder++, target, method));
    }

    /// <summary>Resumes every task whose wait is over (except end-of-frame waits) and makes the calls that are due.</summary>
    public void RunDue()
    {
        foreach (var task in tasks.ToArray())
            if (!task.IsFinished && IsDue(task)) Step(task);
        RunDueCalls();
        tasks.RemoveAll(t => t.IsFinished);
    }

    /// <summary>Resumes the tasks waiting for the end of this frame.</summary>
    public void RunEndOfFrame()
    {
        foreach (var task in tasks.ToArray())
            if (!task.IsFinished && task.Current is WaitEndOfFrame) Step(task);
        tasks.RemoveAll(t => t.IsFinished);
    }

    /// <summary>Stops the tasks and calls owned by components of a destroyed object.</summary>
    internal void Forget(SceneObject destroyed)
    {
        foreach (var task in tasks)
            if (task.Owner?.Object == destroyed) task.Stop();
        calls.RemoveAll(c => c.Target.Object == destroyed);
    }

    private bool IsDue(DelayedTask task) => task.Current switch
    {
        null or WaitNextFrame => frame() > task.StartedFrame,
        WaitSeconds => now() >= task.ResumeAt,
        WaitRequest r => r.Request.IsDone,
        _ => false,
    };

    private void Step(DelayedTask task)
    {
        try
        {
            if (!task.Routine.MoveNext())
            {
                task.IsFinished = true;
                task.Routine.Dispose();
                return;
            }
            task.Current = task.Routine.Current;
            task.StartedFrame = frame();
            if (task.Current is WaitSeconds s) task.ResumeAt = now() + s.Duration;
        }
        catch (Exception e)
        {
            task.IsFinished = true;
            task.Routine.Dispose();
            log.Error($"Task {task.Name} failed: {e}");
        }
    }

    private void RunDueCalls()
    {
        var t = now();
        var due = calls.Where(c => c.At <= t).OrderBy(c => c.At).ThenBy(c => c.Order).ToList();
        calls.RemoveAll(c => c.At <= t);
        foreach (var call in due)
        {
            try { call.Method.Invoke(call.Target, null); }
            catch (TargetInvocationException e) { log.Error($"Delayed call {call.Method.Name} failed: {e.InnerException ?? e}"); }
        }
    }
}
