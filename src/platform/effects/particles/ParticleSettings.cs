using System.Text.Json;
using System.Text.Json.Serialization;
using Velora.Platform.Rendering;

namespace Velora.Platform.Effects.Particles;

/// <summary>World: particles stay where they were born when the emitter moves. Local: they move with it.</summary>
public enum SimulationSpace { World, Local }

/// <summary>
/// Everything a particle system does, as plain fields so effect data can be read from JSON (<see cref="FromJson"/>).
/// Ranges are [min, max] with a uniform pick between; colours are [r, g, b, a] from 0 to 1; angles are degrees,
/// counterclockwise; distances are scene units.
/// </summary>
public sealed class ParticleSettings
{
    private static readonly JsonSerializerOptions JsonOptions = CreateJsonOptions();

    public bool playOnStart = true;
    public bool looping = true;

    /// <summary>Seconds of one cycle: bursts are timed within it, and a system that does not loop stops emitting at its end.</summary>
    public float duration = 5f;

    /// <summary>Seconds simulated when the system starts, so it opens already full.</summary>
    public float prewarmSeconds;

    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public int maxParticles = 1000;

    public float[] lifetime = [2f, 2f];
    public float[] startSpeed = [1f, 1f];

    /// <summary>The particle's longer side in scene units, whatever the sprite's pixel size.</summary>
    public float[] startSize = [0.1f, 0.1f];
    public float[] startRotation = [0f, 0f];
    public float[] angularVelocity = [0f, 0f];

    /// <summary>Each particle starts at a random mix of these two colours.</summary>
    public float[] startColorA = [1f, 1f, 1f, 1f];
    public float[] startColorB = [1f, 1f, 1f, 1f];

    /// <summary>Acceleration in world units per second squared, [x, y].</summary>
    public float[] gravity = [0f, 0f];

    /// <summary>The fraction of velocity lost per second, as a rate: velocity falls by e^(−drag·t).</summary>
    public float drag;

    public ParticleCurve sizeOverLifetime = new();
    public ParticleGradient colorOverLifetime = new();
    public ParticleShape shape = new();
    public SimulationSpace simulationSpace = SimulationSpace.World;

    /// <summary>
    /// Turn each particle to point its x axis along its velocity, the way the streak and trail textures point
    /// (their head to +x); start rotation and spin are ignored.
    /// </summary>
    public bool alignToVelocity;

    /// <summary>
    /// Flips a second a flat particle (a glitter flake, a sequin) turns about its own upright axis: its width goes
    /// through cos of the turn, so it thins to an edge and comes back mirrored. [0, 0] keeps particles flat on.
    /// </summary>
    public float[] flipsPerSecond = [0f, 0f];

    /// <summary>How far a flipping particle's colour goes to white as it turns fully face-on, catching the light (0 to 1).</summary>
    public float flipGlint;

    public BlendMode blend = BlendMode.Alpha;
    public int sortingOrder;

    /// <summary>Draw the particles at a quarter of the resolution (<see cref="IDrawable.SoftLayer"/>): for big, blurred sprites such as smoke.</summary>
    public bool softLayer;

    /// <summary>Reads settings from JSON: field names as written here, enums by name; fields left out keep their defaults.</summary>
    public static ParticleSettings FromJson(string json) =>
        JsonSerializer.Deserialize<ParticleSettings>(json, JsonOptions) ?? throw new JsonException("Particle settings cannot be null.");

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    public ParticleSettings Clone() => FromJson(ToJson());

    /// <summary>Why these settings cannot run, or none.</summary>
    public string? FindProblem()
    {
        if (duration <= 0) return $"The duration is {duration}; it must be above 0.";
        if (prewarmSeconds < 0) return $"The prewarm time is {prewarmSeconds}; it cannot be negative.";
        if (rateOverTime < 0) return $"The rate is {rateOverTime}; it cannot be negative.";
        if (maxParticles < 0) return $"The particle cap is {maxParticles}; it cannot be negative.";
        if (drag < 0) return $"The drag is {drag}; it cannot be negative.";
        if (lifetime is not [> 0, > 0]) return "The lifetime must be two numbers above 0.";
        foreach (var (range, name) in new[] { (startSpeed, "start speed"), (startSize, "start size"), (startRotation, "start rotation"), (angularVelocity, "angular velocity"), (gravity, "gravity"), (flipsPerSecond, "flip rate") })
            if (range is not { Length: 2 }) return $"The {name} must be two numbers.";
        if (flipGlint is < 0 or > 1) return $"The flip glint is {flipGlint}; it must be 0 to 1.";
        if (startColorA is not { Length: 4 } || startColorB is not { Length: 4 }) return "Start colours must be four numbers, r, g, b and a.";
        if (bursts is null || sizeOverLifetime is null || colorOverLifetime is null || shape is null)
            return "Bursts, size and colour over lifetime and the shape cannot be null.";
        foreach (var burst in bursts)
            if (burst is null || burst.count < 0 || burst.time < 0 || burst.repeatInterval is < 0 or (> 0 and < ParticleBurst.ShortestRepeat))
                return $"A burst needs a time and a count, neither negative, and a repeat interval of 0 or at least {ParticleBurst.ShortestRepeat} s.";
        return sizeOverLifetime.FindProblem("The size over lifetime")
            ?? colorOverLifetime.FindProblem("The colour over lifetime")
            ?? shape.FindProblem();
    }

    private static JsonSerializerOptions CreateJsonOptions()
    {
        var options = new JsonSerializerOptions { IncludeFields = true, WriteIndented = true };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
