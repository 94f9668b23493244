using Velora.Platform.Logging;
using Velora.Platform.Time;
using Velora.Platform.UI;

namespace Velora.Platform.Runtime;

/// <summary>
/// The object tree and everything that runs on it: creation, ticks, delayed tasks and end-of-frame destruction.
/// The order of one frame lives in <see cref="FrameLoop"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> frameTicks = [];
    private readonly List<Component> fixedTicks = [];
    private readonly List<Component> toStart = [];
    private readonly List<SceneObject> toDestroy = [];

    public Scene(PlatformServices services, float fixedPeriod = 0.02f)
    {
        Services = services;
        Time = FrameTime.Start(fixedPeriod);
        Tasks = new DelayedTasks(() => Time.Now, () => Time.FrameCount, services.Log);
        UI = new UIEvents(this);
    }

    public PlatformServices Services { get; }
    public ILog Log => Services.Log;
    public DelayedTasks Tasks { get; }

    /// <summary>Routes the pointer to the screen overlay's objects.</summary>
    public UIEvents UI { get; }

    /// <summary>The time of the callback now running (a fixed tick sees its own time).</summary>
    public FrameTime Time { get; internal set; }

    public bool IsStarted { get; private set; }

    /// <summary>
    /// Whether this frame is drawn. A piece of a split recording advances through the frames before its own without
    /// drawing them: the scene's state moves on as it would, nothing is rendered.
    /// </summary>
    public bool DrawsFrame { get; set; } = true;

    /// <summary>
    /// The frame time of the last render: what the cameras' targets show until the next render. A frame advanced
    /// without drawing counts, so a recording's stamps keep the pace of a drawn run.
    /// </summary>
    public double LastRenderTime { get; internal set; }

    internal List<SceneObject> RootList { get; } = [];
    public IReadOnlyList<SceneObject> Roots => RootList;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name);
        RootList.Add(created);
        if (parent != null) created.SetParent(parent);
        return created;
    }

    /// <summary>Every object, depth first in child order.</summary>
    public IEnumerable<SceneObject> AllObjects() => RootList.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first object with this name, active or not, depth first.</summary>
    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name && !o.DestroyPending);

    public T? FindComponent<T>() where T : class => AllObjects().Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    /// <summary>A deep copy of <paramref name="template"/> under <paramref name="parent"/>; references inside the template point into the copy.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = ObjectCloner.Clone(template, parent);
        foreach (var component in copy.SelfAndDescendants().SelectMany(o => o.Components))
            OnComponentAdded(component);
        return copy;
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> at the top level of the scene, placed at a world position and
    /// rotation; laid out by <paramref name="laidOutBy"/> (a stage) when one is given.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? laidOutBy = null)
    {
        var copy = Instantiate(template);
        copy.Transform.LaidOutBy = laidOutBy;
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>Marks an object and its descendants for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.DestroyPending) return;
        target.DestroyPending = true;
        toDestroy.Add(target);
    }

    /// <summary>The creation step: every component awakes, then every component starts.</summary>
    public void Start()
    {
        if (IsStarted) throw new InvalidOperationException("The scene has already started.");
        IsStarted = true;
        var all = AllObjects().SelectMany(o => o.Components).ToList();
        foreach (var c in all) Awaken(c);
        StartPending();
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is IFrameTick) frameTicks.Add(component);
        if (component is IFixedTick) fixedTicks.Add(component);
        if (IsStarted) Awaken(component);
    }

    private void Awaken(Component component)
    {
        if (component.Awoken) return;
        component.Awoken = true;
        Guarded(component, "Awake", component.Awake);
        if (component.Object.ActiveInHierarchy) Guarded(component, "OnBecameActive", component.OnBecameActive);
        toStart.Add(component);
    }

    /// <summary>Tells the awoken components of a newly active object, and of its descendants that are active now too.</summary>
    internal void OnBecameActive(SceneObject activated)
    {
        foreach (var o in activated.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c.Awoken && !o.IsDestroyed) Guarded(c, "OnBecameActive", c.OnBecameActive);
        }
    }

    internal void StartPending()
    {
        while (toStart.Count > 0)
        {
            var batch = toStart.ToArray();
            toStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.Object.IsDestroyed) continue;
                c.Started = true;
                Guarded(c, "Start", c.Start);
            }
        }
    }

    internal void RunFixedTicks()
    {
        foreach (var c in fixedTicks.ToArray())
            if (c.IsLive) Guarded(c, "FixedTick", ((IFixedTick)c).FixedTick);
    }

    internal void RunFrameTicks()
    {
        foreach (var c in frameTicks.ToArray())
            if (c.IsLive) Guarded(c, "FrameTick", ((IFrameTick)c).FrameTick);
    }

    /// <summary>
    /// One failing component must not stop the others, the frame or the creation step: its failure is logged
    /// whole (type, message, stack), since nothing else will tell what went wrong.
    /// </summary>
    private void Guarded(Component component, string callback, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{component.GetType().Name}.{callback} on '{component.Object.Name}' failed: {e}"); }
    }

    internal void CommitDestruction()
    {
        foreach (var root in toDestroy.ToArray())
        {
            foreach (var o in root.SelfAndDescendants().ToList())
            {
                o.IsDestroyed = true;
                Tasks.Forget(o);
                foreach (var c in o.Components)
                {
                    frameTicks.Remove(c);
                    fixedTicks.Remove(c);
                    Guarded(c, "OnDestroy", c.OnDestroy);
                }
            }
            if (root.Parent is { } parent) parent.RemoveChild(root);
            else RootList.Remove(root);
        }
        toDestroy.Clear();
    }
}
