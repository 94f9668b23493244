using System.Numerics;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// What the two spawners share: the template, the timer, how a copy is placed, grown and coloured, and the cap.
/// Copies go to the top level of the scene, so they do not follow the spawner's motion, but are laid out by the
/// spawner's stage as its own children are (resized and cut to the picture), and live as long as their template
/// lets them (a <see cref="Lifespan"/>);
/// at most <see cref="maxCopies"/> of a spawner's copies are alive at once, so a loud song cannot fill the scene.
/// </summary>
public abstract class AudioSpawner : Component, IFrameTick
{
    public SceneObject? audioInputObject;
    public SceneObject? objectToSpawn;
    public float threshold = 1;
    public float timeBetweenSpawns = 1;
    public float timeSinceLastSpawn;
    public bool loudnessAffectsScale = true;
    public float scaleModifier = 1;
    public bool randomRotationAlongY = true;
    public bool affectColor;
    public Color materialColor = Color.White;
    public AudioAnalyzer? audioIn;

    /// <summary>Copies of this spawner alive at once; while that many are, a loud moment spawns none.</summary>
    public int maxCopies = DefaultMaxCopies;

    public const int DefaultMaxCopies = 24;

    private readonly List<SceneObject> copies = [];

    /// <summary>This spawner's copies alive now.</summary>
    public int LiveCopies
    {
        get
        {
            copies.RemoveAll(c => c.IsDestroyed);
            return copies.Count;
        }
    }

    protected override void Awake()
    {
        if (objectToSpawn is null) Scene.Log.Error("You need to set a prefab to Object To Spawn -parameter in the editor!");
        audioIn = AnalyzerInput.Find(this, ref audioInputObject);
    }

    public abstract void FrameTick();

    /// <summary>The timer's part of a tick: true when enough time has passed to spawn again.</summary>
    protected bool TimerAllows()
    {
        timeSinceLastSpawn += Scene.Time.DeltaTime;
        return timeSinceLastSpawn >= timeBetweenSpawns;
    }

    /// <summary>Spawns a copy grown by <paramref name="level"/> and restarts the timer; at the cap nothing spawns and the timer runs on.</summary>
    protected void SpawnWith(float level)
    {
        if (LiveCopies >= maxCopies) return;
        timeSinceLastSpawn = 0;
        if (objectToSpawn is null) return;
        var grow = loudnessAffectsScale ? new Vector3(level) : Vector3.Zero;
        var rotation = randomRotationAlongY
            ? EulerAngles.ToQuaternion(new Vector3(0, Scene.Services.Random.Range(0, 360), 0))
            : Transform.Rotation;
        var copy = Scene.Instantiate(objectToSpawn, Transform.Position, rotation, Transform.Stage);
        copy.Transform.LocalScale = (copy.Transform.LocalScale + grow) * scaleModifier;
        if (affectColor && copy.GetComponent<SpriteRenderer>() is { } renderer) renderer.Material.Color = materialColor;
        copies.Add(copy);
    }
}
