using Velora.Authoring;
using Velora.Authoring.Art;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring;

/// <summary>The shipped effect data, and how mistakes in effect data are caught before anything runs.</summary>
public sealed class EffectDataTests
{
    public static readonly int[] FinishedIds = [0, 5, 10, 15, 20, 25];

    public static TheoryData<int> FinishedEffects => [.. FinishedIds];

    [Fact]
    public void The_shipped_data_builds_thirty_effects_in_six_categories_and_starts_without_errors()
    {
        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        world.Start();
        world.RunFrames(3);

        Assert.Equal(30, composed.Controller.allEffects.Count);
        Assert.Equal([0, 5, 10, 15, 20, 25], composed.Bridge.effectStart.Select(e => e.startNum));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(composed.Controller.genericFrame.GetComponent<Animator>()!.clip);
    }

    [Theory]
    [MemberData(nameof(FinishedEffects))]
    public void A_finished_effect_registers_drawn_particles_and_beat_animators(int id)
    {
        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        var effect = composed.Controller.allEffects[id];

        Assert.NotEmpty(effect.particles);
        Assert.NotEmpty(effect.beatAnimationObj);
        Assert.All(effect.particles, p => Assert.NotNull(p.sprite));
        Assert.All(effect.beatAnimationObj, a => Assert.NotNull(a.clip));
    }

    [Fact]
    public void Some_finished_effect_turns_an_item_and_variations_get_settings_of_their_own()
    {
        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        var effects = composed.Controller.allEffects;

        Assert.Contains(FinishedIds, id => effects[id].Object.Children.Any(c => c.GetComponent<Rotator>() != null));
        // General_1 is made like General_0: the same children, but nothing shared a later change could leak through.
        Assert.Equal(effects[0].Object.Children.Select(c => c.Name), effects[1].Object.Children.Select(c => c.Name));
        Assert.NotSame(effects[0].particles[0].settings, effects[1].particles[0].settings);
    }

    [Theory]
    [InlineData("\"rateOverTime\"", "\"rateOvertime\"", "rateOvertime")]   // inside particle settings
    [InlineData("\"sortingOrder\"", "\"sortOrder\"", "sortOrder")]         // inside a sprite
    [InlineData("\"duration\"", "\"duraton\"", "duraton")]                 // inside an animation clip
    [InlineData("\"hideEffectItem\"", "\"hideEffectitem\"", "hideEffectitem")] // on a child
    public void A_misspelt_member_fails_naming_the_file_and_the_member(string member, string typo, string named)
    {
        using var folder = new DataFolder();
        folder.Edit("effects.json", text => ReplaceFirst(text, member, typo));

        var error = Assert.Throws<InvalidDataException>(() => AuthoringData.Load(folder.Path));
        Assert.Contains("effects.json", error.Message);
        Assert.Contains(named, error.Message);
    }

    [Theory]
    [MemberData(nameof(BadEffects))]
    public void Effect_data_that_cannot_work_fails_at_build_naming_the_effect(EffectData effect, string expected)
    {
        using var world = new TestWorld();
        var song = world.Scene.CreateObject("Song").AddComponent<AudioSource>();
        var data = new EffectsData(["General"], [Plain("Model"), effect]);

        var error = Assert.Throws<InvalidDataException>(() =>
            EffectBuilder.Build(world.Scene, world.Scene.CreateObject("Effects"), data, new EffectArt(world.Renderer), song));
        Assert.Contains(expected, error.Message);
    }

    public static TheoryData<EffectData, string> BadEffects => new()
    {
        // A light's glow and the bars are objects one level down: only switching their child off hides them.
        { Plain("Lit", new EffectChildData("Light", Light: new LightData())), "'Lit/Light'" },
        { Plain("Bars", new EffectChildData("Bars", SpectrumBars: new SpectrumBarsData())), "'Bars/Bars'" },
        { Plain("Follow", new EffectChildData("Glow", Scale: [2], VolumeFollower: new VolumeFollowerData(), HideEffectItem: true)), "'Follow/Glow'" },
        { Plain("Broken", new EffectChildData("Dots", Particles: new ParticlesData(ArtName.SoftDot, new ParticleSettings { lifetime = [0, 1] }))), "'Broken/Dots'" },
        { new EffectData("Copy", "Copy", "General", Like: "Nowhere"), "'Nowhere'" },
        { new EffectData("Both", "Both", "General", Children: [], Like: "Model"), "'Both'" },
    };

    private static EffectData Plain(string name, params EffectChildData[] children) => new(name, name, "General", children);

    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{what} is not in the data");
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }

    /// <summary>A copy of the shipped data files in a temporary folder, to break on purpose.</summary>
    private sealed class DataFolder : IDisposable
    {
        public DataFolder()
        {
            Directory.CreateDirectory(Path);
            foreach (var file in Directory.GetFiles(AuthoringData.DefaultDirectory, "*.json"))
                File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
        }

        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velora-authoring-" + Guid.NewGuid().ToString("N"));

        public void Edit(string file, Func<string, string> change)
        {
            var path = System.IO.Path.Combine(Path, file);
            File.WriteAllText(path, change(File.ReadAllText(path)));
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
