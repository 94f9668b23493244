using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.Effects.Particles;

/// <summary>
/// The particles of one system and its emission clock. Particles live packed in one array sized to the cap and
/// keep their birth order; nothing is allocated while the cap stays the same.
/// </summary>
internal sealed class ParticleSimulation
{
    // Long frames (a stall, a high playback speed) are cut into steps no longer than this so motion stays smooth;
    // past the step limit the steps grow instead, so one frame's cost stays bounded.
    private const float MaxStep = 1f / 30;
    private const int MaxSteps = 120;

    private Particle[] particles = [];
    private float owedByRate;

    public int Count { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime { get; private set; }

    public bool Emitting { get; private set; }

    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, Count);

    public void Play()
    {
        Emitting = true;
        CycleTime = 0;
        owedByRate = 0;
    }

    public void Stop() => Emitting = false;

    public void Clear() => Count = 0;

    /// <summary>Moves time on by <paramref name="seconds"/> of simulated time: existing particles move and age, then emission runs.</summary>
    public void Advance(ParticleSettings settings, float seconds, in EmitterFrame frame, RandomSource random)
    {
        if (!(seconds > 0)) return;
        FitCap(settings.maxParticles);
        var steps = Math.Clamp((int)MathF.Ceiling(seconds / MaxStep), 1, MaxSteps);
        var step = seconds / steps;
        for (var i = 0; i < steps; i++)
        {
            Integrate(settings, step, frame.Gravity);
            if (Emitting) EmitDuring(settings, step, frame, random);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, as far as the cap allows.</summary>
    public void Emit(ParticleSettings settings, int count, in EmitterFrame frame, RandomSource random)
    {
        FitCap(settings.maxParticles);
        for (var i = 0; i < count && Count < particles.Length; i++) Spawn(settings, 0, frame, random);
    }

    private void FitCap(int cap)
    {
        if (particles.Length == cap) return;
        Array.Resize(ref particles, cap);
        Count = Math.Min(Count, cap);
    }

    private void Integrate(ParticleSettings settings, float dt, Vector2 gravity)
    {
        var keep = MathF.Exp(-settings.drag * dt);
        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref particles[i];
            Move(ref p, dt, gravity, keep);
            if (p.Age < p.Lifetime) particles[kept++] = p;
        }
        Count = kept;
    }

    private static void Move(ref Particle p, float dt, Vector2 gravity, float keep)
    {
        p.Velocity = (p.Velocity + gravity * dt) * keep;
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
        p.Age += dt;
    }

    /// <summary>Runs the emission clock over one step, wrapping into the next cycle or stopping at the end of the last.</summary>
    private void EmitDuring(ParticleSettings settings, float step, in EmitterFrame frame, RandomSource random)
    {
        var done = 0f;
        while (Emitting && done < step && settings.duration > 0)
        {
            var left = step - done;
            var toEnd = MathF.Max(0, settings.duration - CycleTime);
            var endsCycle = left >= toEnd;
            var length = endsCycle ? toEnd : left;
            // A particle born t seconds into this stretch has already lived the rest of the step.
            EmitStretch(settings, CycleTime, length, step - done, frame, random);
            done += length;
            if (!endsCycle) CycleTime += length;
            else if (settings.looping) CycleTime = 0;
            else Emitting = false;
        }
    }

    private void EmitStretch(ParticleSettings settings, float start, float length, float stepLeft, in EmitterFrame frame, RandomSource random)
    {
        var rate = settings.rateOverTime;
        if (rate > 0)
        {
            var owedBefore = owedByRate;
            owedByRate += rate * length;
            var due = (int)owedByRate;
            owedByRate -= due;
            for (var k = 1; k <= due; k++) Spawn(settings, stepLeft - (k - owedBefore) / rate, frame, random);
        }
        var end = start + length;
        foreach (var burst in settings.bursts)
        {
            if (burst.repeatInterval <= 0)
            {
                if (burst.time >= start && burst.time < end) Burst(settings, burst.count, stepLeft - (burst.time - start), frame, random);
                continue;
            }
            var first = MathF.Max(0, MathF.Ceiling((start - burst.time) / burst.repeatInterval));
            for (var at = burst.time + first * burst.repeatInterval; at < end; at += burst.repeatInterval)
                if (at >= start) Burst(settings, burst.count, stepLeft - (at - start), frame, random);
        }
    }

    private void Burst(ParticleSettings settings, int count, float lived, in EmitterFrame frame, RandomSource random)
    {
        for (var i = 0; i < count; i++) Spawn(settings, lived, frame, random);
    }

    /// <summary>Adds one particle that has already lived <paramref name="lived"/> seconds, unless the cap is reached or it would be dead.</summary>
    private void Spawn(ParticleSettings s, float lived, in EmitterFrame frame, RandomSource random)
    {
        if (Count >= particles.Length) return;
        var (position, direction) = s.shape.Sample(random);
        var towards = Vector2.TransformNormal(direction, frame.ShapeToSimulation);
        if (towards.LengthSquared() > 0) direction = Vector2.Normalize(towards);
        var p = new Particle
        {
            Position = Vector2.Transform(position, frame.ShapeToSimulation),
            Velocity = direction * Between(random, s.startSpeed),
            Rotation = Between(random, s.startRotation),
            AngularVelocity = Between(random, s.angularVelocity),
            Size = Between(random, s.startSize),
            Lifetime = Between(random, s.lifetime),
            Color = Mix(s.startColorA, s.startColorB, random.Value()),
        };
        // Drawn only for flipping systems, so the random sequence of every other system stays as it was.
        if (s.flipsPerSecond is not [0, 0])
        {
            p.FlipsPerSecond = Between(random, s.flipsPerSecond);
            p.FlipPhase = random.Value();
        }
        if (lived > 0) Move(ref p, lived, frame.Gravity, MathF.Exp(-s.drag * lived));
        if (p.Age < p.Lifetime) particles[Count++] = p;
    }

    private static float Between(RandomSource random, float[] range) => random.Range(range[0], range[1]);

    private static Color Mix(float[] a, float[] b, float t) =>
        new(a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t, a[2] + (b[2] - a[2]) * t, a[3] + (b[3] - a[3]) * t);
}
