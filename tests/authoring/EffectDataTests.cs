/*
 * Checks the shipped effect data from loading to the built scene, and what happens when that data
 * is wrong. Mistakes are caught at two stages: AuthoringData.Load collects problems in the files,
 * which SceneBuilder.Build then logs, while EffectBuilder.Build logs effects that parse but cannot
 * work. Tests of the first stage edit files in a DataFolder before loading; tests of the second
 * build small EffectsData values in code. In both, a bad effect must keep its slot and name with
 * no children, because effects are addressed by their index.
 */
using Velora.Authoring;
using Velora.Authoring.Art;
using Velora.Authoring.Components;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring;

/// <summary>The shipped effect data, and how mistakes in effect data are caught before anything runs.</summary>
public sealed class EffectDataTests
{
    /// <summary>Every effect of the shipped data, by id, so an effect file added is checked as the others are.</summary>
    public static TheoryData<int> FinishedEffects => [.. Enumerable.Range(0, AuthoringData.Load(AuthoringData.DefaultDirectory).Effects.Effects.Length)];

    [Fact]
    public void The_shipped_data_builds_thirty_effects_in_six_categories_and_starts_without_errors()
    {
        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        world.Start();
        // A few frames are run so that errors logged while updating are caught as well as those
        // from building and starting.
        world.RunFrames(3);

        Assert.Equal(30, composed.Controller.allEffects.Count);
        // Six categories of five effects each, so the category at position n starts at 5 * n;
        // Love, the second, starts at 5.
        Assert.Equal([0, 5, 10, 15, 20, 25], composed.Bridge.effectStart.Select(e => e.startNum));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(composed.Controller.genericFrame.GetComponent<Animator>()!.clip);
    }

    [Theory]
    [MemberData(nameof(FinishedEffects))]
    public void A_finished_effect_answers_the_music_through_the_beat_driver_and_draws_what_it_registers(int id)
    {
        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        var effect = composed.Controller.allEffects[id];

        // Some part of every effect is sped up by the beat driver; followers and bars listen to the song as well.
        Assert.NotEmpty(effect.particles.Cast<object>().Concat(effect.beatAnimationObj));
        // These two checks pass on an empty list, so an effect may have only particles or only
        // beat animations; the check above rules out having neither.
        Assert.All(effect.particles, p => Assert.NotNull(p.sprite));
        Assert.All(effect.beatAnimationObj, a => Assert.NotNull(a.clip));
    }

    [Fact]
    public void Between_them_the_shipped_effects_use_every_component_and_none_is_a_copy_of_another()
    {
        var effects = AuthoringData.Load(AuthoringData.DefaultDirectory).Effects.Effects;

        // Read as text, so the children of spawners' templates count too.
        var files = Directory.GetFiles(Path.Combine(AuthoringData.DefaultDirectory, "effects"), "*.json").Select(File.ReadAllText).ToArray();
        // The key is matched with its quotes and colon, so a component whose key is part of a
        // longer key is not counted by mistake.
        Assert.All(EffectComponents.All, c => Assert.Contains(files, text => text.Contains($"\"{c.Key}\":", StringComparison.Ordinal)));
        // A null Like means the effect defines its own children instead of borrowing another
        // effect's.
        Assert.All(effects, e => Assert.Null(e.Like));
        Assert.Equal(effects.Length, effects.Select(e => e.Title).Distinct().Count());
    }

    [Fact]
    public void An_effect_made_like_another_gets_its_children_tinted_with_settings_of_its_own()
    {
        using var world = new TestWorld();
        var song = world.Scene.CreateObject("Song").AddComponent<AudioSource>();
        // The start colour is white, so the tinted copy is expected to end up with exactly the
        // tint, 1, 0.5, 0.5, 1.
        var dots = new EffectChildData("Dots").With("particles", new ParticlesData(ArtName.SoftDot, new ParticleSettings { startColorA = [1, 1, 1, 1] }));
        var data = new EffectsData(["General"], [Plain("Model", dots), new EffectData("Copy", "Copy", "General", Like: "Model", Tint: [1, 0.5f, 0.5f, 1])]);

        var built = EffectBuilder.Build(world.Scene, world.Scene.CreateObject("Effects"), data, new EffectArt(world.Renderer), song);

        var (model, copy) = (built.Effects[0].particles.Single(), built.Effects[1].particles.Single());
        Assert.Equal(["Dots"], built.Effects[1].Object.Children.Select(c => c.Name));
        // With shared settings, tinting or editing the copy would change the model too.
        Assert.NotSame(model.settings, copy.settings);
        Assert.Equal([1, 0.5f, 0.5f, 1], copy.settings.startColorA);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and a word the problem must contain. The
    /// first five misspell a member name at different depths, so unknown names have to be refused
    /// at each of them instead of being ignored. The last row drops the colon, which leaves no
    /// member to name, so only the word "line" is expected.
    /// </summary>
    [Theory]
    [InlineData("\"rateOverTime\"", "\"rateOvertime\"", "rateOvertime")]   // inside particle settings
    [InlineData("\"sortingOrder\"", "\"sortOrder\"", "sortOrder")]         // inside a sprite
    [InlineData("\"duration\"", "\"duraton\"", "duraton")]                 // inside an animation clip
    [InlineData("\"hideEffectItem\"", "\"hideEffectitem\"", "hideEffectitem")] // a component's key on a child
    [InlineData("\"title\"", "\"titel\"", "titel")]                        // on the effect
    [InlineData("\"title\":", "\"title\"", "line")]                       // not JSON at all
    public void A_broken_effect_file_is_reported_with_its_name_and_line_and_only_its_effect_is_left_empty(string member, string typo, string named)
    {
        using var folder = new DataFolder();
        folder.Edit("effects/General_0.json", text => ReplaceFirst(text, member, typo));

        var data = AuthoringData.Load(folder.Path);
        // Single also proves that one typo yields one problem, with no follow-on reports from the
        // other effects.
        var problem = Assert.Single(data.Effects.Problems);
        Assert.Contains("General_0.json", problem);
        Assert.Contains(named, problem);
        Assert.Matches(@"line \d+", problem);

        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, data);
        // Loading only collects the problem; it reaches the log when the scene is built, with its
        // text unchanged.
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text == problem);
        Assert.Empty(composed.Controller.allEffects[0].Object.Children);
        // The others load, and keep their ids: Love's first effect is still effect 5.
        Assert.Equal(30, composed.Controller.allEffects.Count);
        // Had the broken effect been dropped from the list, Love_0 would have moved down to 4 and
        // every later id with it.
        Assert.Equal("Love_0", composed.Controller.allEffects[5].Object.Name);
        Assert.NotEmpty(composed.Controller.allEffects[5].particles);
    }

    [Fact]
    public void A_child_that_says_stretch_stretches_with_a_picture_of_another_shape_and_the_others_keep_their_proportions()
    {
        using var folder = new DataFolder();
        // The new member is inserted straight after the name, so only the Motes child asks to
        // stretch and its siblings show the default.
        folder.Edit("effects/General_0.json", text => ReplaceFirst(text, "\"name\": \"Motes\",", "\"name\": \"Motes\", \"stretch\": true,"));

        using var world = new TestWorld();
        var composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(folder.Path));

        var children = composed.Controller.allEffects[0].Object.Children;
        Assert.True(children.Single(c => c.Name == "Motes").Transform.StretchesWithPlacement);
        Assert.All(children.Where(c => c.Name is "SparklesLeft" or "SparklesRight" or "SideTwinkles"), c => Assert.False(c.Transform.StretchesWithPlacement));
    }

    [Fact]
    public void Effect_files_that_are_missing_or_misnamed_are_reported_and_the_ids_stay_in_place()
    {
        using var folder = new DataFolder();
        // One rename makes two mistakes: a file whose name matches no expected effect, and an
        // expected effect without a file. Hence the two problems below.
        File.Move(System.IO.Path.Combine(folder.Path, "effects/Love_1.json"), System.IO.Path.Combine(folder.Path, "effects/Lve_1.json"));

        var data = AuthoringData.Load(folder.Path);

        Assert.Equal(2, data.Effects.Problems.Count);
        Assert.Contains(data.Effects.Problems, p => p.Contains("Lve_1.json"));
        Assert.Contains(data.Effects.Problems, p => p.Contains("Love_1.json is missing"));
        Assert.Equal(30, data.Effects.Effects.Length);
        // Love starts at 5, so Love_1 is id 6. Its slot is held by an effect with the right name
        // and an empty child list, which keeps the total at 30.
        Assert.Equal("Love_1", data.Effects.Effects[6].Name);
        Assert.Empty(data.Effects.Effects[6].Children!);
    }

    [Theory]
    [MemberData(nameof(BadEffects))]
    public void Effect_data_that_cannot_work_is_logged_naming_the_effect_and_leaves_only_that_effect_empty(EffectData effect, string expected)
    {
        using var world = new TestWorld();
        var song = world.Scene.CreateObject("Song").AddComponent<AudioSource>();
        // A sound effect goes first, at index 0, so the test can show that its child survives the
        // bad effect at index 1. It is also the model that the Both row refers to.
        var data = new EffectsData(["General"], [Plain("Model", new EffectChildData("Dot").With("sprite", new SpriteData(ArtName.SoftDot))), effect]);

        var built = EffectBuilder.Build(world.Scene, world.Scene.CreateObject("Effects"), data, new EffectArt(world.Renderer), song);

        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(expected));
        Assert.Equal(["Dot"], built.Effects[0].Object.Children.Select(c => c.Name));
        Assert.Empty(built.Effects[1].Object.Children);
        Assert.Equal(effect.Name, built.Effects[1].Object.Name);
    }

    /// <summary>
    /// The expected text is what the logged error must contain: the effect and child as a path
    /// where a child is at fault, otherwise the offending name or the missing setting. The rows
    /// include a lifetime range starting at 0, sprite data under the light key, a component key
    /// that does not exist, a spawner whose template has no lifespan, and a model that does not
    /// exist. Both names a model and also has a child list, which is refused even though that list
    /// is empty.
    /// </summary>
    public static TheoryData<EffectData, string> BadEffects => new()
    {
        { Plain("Follow", new EffectChildData("Glow", Scale: [2]).With("volumeFollower", AuthoredValues<VolumeFollower>.Defaults)), "'Follow/Glow'" },
        { Plain("Broken", new EffectChildData("Dots").With("particles", new ParticlesData(ArtName.SoftDot, new ParticleSettings { lifetime = [0, 1] }))), "'Broken/Dots'" },
        { Plain("Wrong", new EffectChildData("Dots").With("light", new SpriteData(ArtName.SoftDot))), "'Wrong/Dots'" },
        { Plain("Nothing", new EffectChildData("Dots").With("glitter", true)), "'glitter'" },
        { Plain("Forever", new EffectChildData("Stars").With("spawnByLoudness", AuthoredValues<SpawnByLoudness>.Defaults.SetExtra("template", new EffectChildData("Star")))), "lifespan" },
        { new EffectData("Copy", "Copy", "General", Like: "Nowhere"), "'Nowhere'" },
        { new EffectData("Both", "Both", "General", Children: [], Like: "Model"), "'Both'" },
    };

    [Fact]
    public void A_component_that_acts_beyond_its_child_hides_with_its_effect_without_being_told()
    {
        using var world = new TestWorld();
        var song = world.Scene.CreateObject("Song").AddComponent<AudioSource>();
        var data = new EffectsData(["General"], [Plain("Lit", new EffectChildData("Light").With("light", AuthoredValues<Light2D>.Defaults.Set("intensity", 0.5f)))]);

        var built = EffectBuilder.Build(world.Scene, world.Scene.CreateObject("Effects"), data, new EffectArt(world.Renderer), song);

        var light = built.Effects[0].Object.Children.Single();
        // The child's data lists only a light, so the HideEffectItem found here was added by the
        // builder.
        Assert.NotNull(light.GetComponent<HideEffectItem>());
        Assert.Equal(0.5f, light.GetComponent<Light2D>()!.intensity);
    }

    /// <summary>
    /// The name doubles as the title, and the category is the one the tests' EffectsData declares.
    /// </summary>
    private static EffectData Plain(string name, params EffectChildData[] children) => new(name, name, "General", children);

    /// <summary>
    /// Changes only the first match, so a test plants exactly one mistake even where the member
    /// occurs many times. The assertion stops a test from running on unchanged data once the
    /// shipped file no longer contains the text.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{what} is not in the data");
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }
}
