namespace Velora.Platform.Runtime;

/// <summary>
/// Behaviour attached to a scene object. Components opt into per-frame work by implementing
/// <see cref="IFrameTick"/> or <see cref="IFixedTick"/>.
/// </summary>
public abstract class Component
{
    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Scene Scene => Object.Scene;

    /// <summary>A disabled component gets no ticks; its object stays as it is.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether this component's ticks run now.</summary>
    public bool IsLive => Enabled && Object.ActiveInHierarchy && !Object.IsDestroyed;

    internal bool Awoken;
    internal bool Started;

    /// <summary>Initialise own state; runs once, when the scene starts or the component is added to a started scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once after every component of the scene has awoken (or at the next frame for late additions).</summary>
    protected internal virtual void Start() { }

    /// <summary>
    /// Runs when the component's object becomes active in the hierarchy: right after <see cref="Awake"/> when it is
    /// active then, and each time it, or an inactive ancestor, is activated again.
    /// </summary>
    protected internal virtual void OnBecameActive() { }

    /// <summary>Runs when the object is destroyed at the end of the frame.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a copy made by instantiation after references into the template were redirected into the copy;
    /// override to duplicate per-instance resources (a material, a buffer).
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Starts a delayed task owned by this component; it ends when the component's object is destroyed.</summary>
    public DelayedTask StartTask(IEnumerator<Wait?> routine) => Scene.Tasks.Start(routine, this);

    /// <summary>Calls the parameterless operation named <paramref name="operation"/> on this component after a delay.</summary>
    public void Invoke(string operation, float seconds) => Scene.Tasks.Invoke(this, operation, seconds);
}

/// <summary>Opt-in: called once per rendered frame.</summary>
public interface IFrameTick
{
    void FrameTick();
}

/// <summary>Opt-in: called once per fixed simulation step.</summary>
public interface IFixedTick
{
    void FixedTick();
}
