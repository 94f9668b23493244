/*
 * Checks that particle settings load from partial JSON and that unusable ones switch a system off
 * instead of running. The first test stays with ParticleSettings alone: FromJson, FindProblem,
 * Clone and ToJson. The second puts bad settings into a live ParticleWorld and reads the outcome
 * from the system and the log.
 */
using Velora.Platform.Effects.Particles;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Particles;

public sealed class ParticleSettingsTests
{
    [Fact]
    public void Settings_read_from_json_by_field_name_with_enums_by_name_and_defaults_kept()
    {
        var settings = ParticleSettings.FromJson("""
            {
              "rateOverTime": 25,
              "lifetime": [0.5, 1.5],
              "blend": "Additive",
              "shape": { "kind": "Circle", "radius": 0.3, "edgeOnly": true },
              "bursts": [ { "time": 0.25, "count": 12 } ],
              "colorOverLifetime": { "keys": [[0, 1, 1, 1, 0], [1, 1, 1, 1, 1]], "ease": "InOut" }
            }
            """);

        Assert.Equal(25, settings.rateOverTime);
        Assert.Equal([0.5f, 1.5f], settings.lifetime);
        Assert.Equal(BlendMode.Additive, settings.blend);
        Assert.Equal((ShapeKind.Circle, 0.3f, true), (settings.shape.kind, settings.shape.radius, settings.shape.edgeOnly));
        Assert.Equal((0.25f, 12, 0f), (settings.bursts[0].time, settings.bursts[0].count, settings.bursts[0].repeatInterval));
        Assert.Equal(Ease.InOut, settings.colorOverLifetime.ease);
        // The JSON leaves out maxParticles, the cone angle and the burst's repeatInterval, so
        // these values show that defaults survive at the top level and inside nested objects.
        Assert.Equal(1000, settings.maxParticles);
        Assert.Equal(25f, settings.shape.angle);
        Assert.Null(settings.FindProblem());
        // Comparing the JSON text covers every field that is written out, without listing them
        // here.
        Assert.Equal(settings.ToJson(), settings.Clone().ToJson());
    }

    /// <summary>
    /// Each case breaks one rule and names a word the message must contain. A colour key, for
    /// example, needs 5 numbers, its age and four channels, and [0, 1, 1] has three.
    /// </summary>
    [Theory]
    [InlineData("""{ "lifetime": [0, 1] }""", "lifetime")]
    [InlineData("""{ "startColorA": [1, 1, 1] }""", "colours")]
    [InlineData("""{ "sizeOverLifetime": { "keys": [[0.5, 1], [0.2, 1]] } }""", "ascend")]
    [InlineData("""{ "colorOverLifetime": { "keys": [[0, 1, 1]] } }""", "5 numbers")]
    [InlineData("""{ "bursts": [ { "time": 0, "count": 5, "repeatInterval": 0.001 } ] }""", "repeat interval")]
    [InlineData("""{ "shape": { "kind": "Cone", "angle": 270 } }""", "cone angle")]
    [InlineData("""{ "duration": 0 }""", "duration")]
    [InlineData("""{ "flipsPerSecond": [1] }""", "flip rate")]
    [InlineData("""{ "flipGlint": 1.5 }""", "flip glint")]
    public void A_system_with_unusable_settings_logs_why_and_turns_itself_off(string json, string mentioned)
    {
        using var world = new ParticleWorld();
        var system = world.Add(_ => { });
        // Replaces the whole object, so the long lifetime and zero speed that Add sets are gone
        // too. This has to come before Start for the system to start with the bad settings.
        system.settings = ParticleSettings.FromJson(json);

        world.Start();
        world.World.RunSeconds(0.5);

        Assert.False(system.Enabled);
        Assert.Equal(0, system.ParticleCount);
        // Exactly one error after half a second of frames: the problem is reported once, not on
        // each frame.
        var error = Assert.Single(world.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(mentioned, error.Text);
    }
}
