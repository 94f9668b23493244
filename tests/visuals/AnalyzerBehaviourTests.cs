/*
 * Checks the components that react to the AudioAnalyzer: DimLightByAudio, ManipulateByAudio and
 * the two spawners. Most tests build an AnalyzerWorld, add the components, hold a clip at a fixed
 * position without playing it, start the world and run frames, so the analyzer hears the same
 * steady sound throughout. The analyzer has to hear a clip before a component can act on it, so a
 * few frames pass before results are read. Copies made by spawners are found as scene roots named
 * "Copy", while their template stays under a holder.
 */
using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Tests.Visuals;

/// <summary>The lights, movers and spawners that follow the analyzer: band levels, thresholds, timing and the cap.</summary>
public sealed class AnalyzerBehaviourTests
{
    /// <summary>A constant 0.25: a loudness of exactly 25 at the default sensitivity.</summary>
    private static AudioClip Loud(int rate = 44100) => new("loud", Enumerable.Repeat(0.25f, 8192).ToArray(), 1, rate);

    /// <summary>
    /// An edge turns into an index by frequency × bins / rate, cut to a whole number. 500 × 1024 /
    /// 44100 = 11.6 gives 11 and 2000 gives 46, so 35 bins are summed and divided by 46, not by 35.
    /// </summary>
    [Theory]
    [InlineData(40, 6000, 1024, 1f)]          // start 0, end 139: the divisor is the number of bins
    [InlineData(500, 2000, 1024, 35 / 46f)]   // bins 11 to 45, divided by the end index 46
    [InlineData(40, 6000, 256, 1f)]           // by bCount: entries 0 to 33
    [InlineData(1000, 1000, 1024, 0f)]        // start = end > 0: nothing summed, divided by the start
    [InlineData(40, 30000, 1024, 1f)]         // past half the rate: held to the spectrum's end
    [InlineData(-500, 6000, 1024, 1f)]        // a negative edge is held to bin 0
    public void A_band_level_sums_its_bins_and_divides_by_where_the_sum_stopped(float min, float max, int bins, float expected)
    {
        using var rig = new AnalyzerWorld();
        rig.World.Start();
        // Equal entries make the level depend on the indexes alone. An entry of 1e-4 counts as 1
        // in the expected levels, so a band that starts at bin 0 comes out at exactly 1.
        Array.Fill(rig.Analyzer.fftData, 1e-4f);

        Assert.Equal(expected, AnalyzerInput.BandLevel(rig.Analyzer, min, max, 44100, bins), 4);
    }

    [Fact]
    public void A_band_of_no_width_at_bin_zero_passes_no_threshold()
    {
        using var rig = new AnalyzerWorld();
        rig.World.Start();
        var level = AnalyzerInput.BandLevel(rig.Analyzer, 0, 0, 44100, 1024);
        // Both edges fall on bin 0, so the level is 0 / 0. Any ordered comparison with NaN is
        // false, which is why such a band cannot pass a threshold, however low.
        Assert.True(float.IsNaN(level));
        Assert.False(level >= 0);
    }

    [Theory]
    [InlineData(25f, true, false)]   // a level equal to the threshold: the light and the mover act, the spawners do not
    [InlineData(24.9f, true, true)]
    [InlineData(25.1f, false, false)]
    public void The_threshold_is_reached_by_equality_for_lights_and_movers_and_exceeded_for_spawners(float threshold, bool acts, bool spawns)
    {
        using var rig = new AnalyzerWorld();
        var lit = rig.Scene.CreateObject("Lit");
        var light = lit.AddComponent<Light2D>();
        // Starts dark, so that any brightness seen later was set by the component.
        light.intensity = 0;
        lit.AddComponent<DimLightByAudio>().threshold = threshold;
        var mover = rig.Scene.CreateObject("Mover").AddComponent<ManipulateByAudio>();
        mover.threshold = threshold;
        mover.scaleModifier = Vector3.One;
        var spawners = new AudioSpawner[] { rig.Scene.CreateObject("ByLoudness").AddComponent<SpawnByLoudness>(), Spawner<SpawnByFrequencyRange>(rig, "ByBand") };
        var template = Template(rig);
        foreach (var s in spawners) { s.objectToSpawn = template; s.threshold = threshold; s.timeBetweenSpawns = 0; }
        var band = (SpawnByFrequencyRange)spawners[1];
        // Keeps the band spawner quiet, so only the loudness spawner is judged here. It has to
        // come after the loop, which gives both the common threshold.
        band.threshold = float.MaxValue;
        rig.Hold(Loud(), 4096);
        rig.World.Start();

        rig.World.RunFrames(3);

        // The light takes the loudness itself as its intensity, hence 25 and not merely more than
        // 0.
        Assert.Equal(acts ? 25f : 0f, light.intensity);
        Assert.Equal(acts, mover.Transform.LocalScale != Vector3.One);
        Assert.Equal(spawns, spawners[0].LiveCopies > 0);
    }

    /// <summary>Levels that are no number: a band of no width at bin 0 (0 / 0), no values to average, a spectrum gone infinite.</summary>
    [Theory]
    [InlineData("band 20 to 40 Hz")]
    [InlineData("averaging period 0")]
    [InlineData("infinite spectrum")]
    public void A_level_that_is_not_finite_spawns_lights_and_moves_nothing(string cause)
    {
        // The callback runs before the analyzer joins its object, so the period is already 0 when
        // the world starts.
        using var rig = new AnalyzerWorld(a => { if (cause == "averaging period 0") a.averagingPeriod = 0; });
        var lit = rig.Scene.CreateObject("Lit");
        var light = lit.AddComponent<Light2D>();
        light.intensity = 0;
        var dim = lit.AddComponent<DimLightByAudio>();
        var mover = rig.Scene.CreateObject("Mover").AddComponent<ManipulateByAudio>();
        mover.scaleModifier = Vector3.One;
        var byLoudness = rig.Scene.CreateObject("ByLoudness").AddComponent<SpawnByLoudness>();
        var byBand = Spawner<SpawnByFrequencyRange>(rig, "ByBand");
        var template = Template(rig);
        foreach (var s in new AudioSpawner[] { byLoudness, byBand }) { s.objectToSpawn = template; s.timeBetweenSpawns = 0; }
        (byBand.bandMinFreq, byBand.bandMaxFreq) = (20, 40);
        (mover.bandMinFreq, mover.bandMaxFreq) = (20, 40);
        (dim.bandMinFreq, dim.bandMaxFreq) = (20, 40);
        // Points the light and the mover at the level that is broken in this case: the loudness
        // when the averaging period is 0, otherwise the band.
        mover.useFreqRange = dim.useFreqRange = cause != "averaging period 0";
        rig.Hold(Loud(), 4096);
        rig.World.Start();
        if (cause == "infinite spectrum") rig.Analyzer.fftData[0] = float.PositiveInfinity;

        rig.World.RunFrames(3);

        // Works out the level again to prove that the case really produced a value that is not
        // finite; without this, the zeros below could have some other cause.
        var level = cause switch
        {
            "averaging period 0" => rig.Analyzer.fLoud,
            _ => AnalyzerInput.BandLevel(rig.Analyzer, 20, 40, 44100, rig.Analyzer.FFTBins),
        };
        Assert.False(float.IsFinite(level));
        Assert.Equal(0, byBand.LiveCopies);
        // In the other cases the loudness is still a normal number, so this spawner is free to
        // make copies.
        if (cause == "averaging period 0") Assert.Equal(0, byLoudness.LiveCopies);
        Assert.Equal(0f, light.intensity);
        Assert.Equal(Vector3.One, mover.Transform.LocalScale);
    }

    [Fact]
    public void A_spawner_waits_between_spawns_and_a_quiet_stretch_lets_the_next_loud_frame_spawn_at_once()
    {
        using var rig = new AnalyzerWorld();
        var spawner = rig.Scene.CreateObject("Spawner").AddComponent<SpawnByLoudness>();
        spawner.objectToSpawn = Template(rig);
        spawner.timeBetweenSpawns = 0.5f;
        spawner.threshold = 10;
        rig.Hold(new AudioClip("quiet", new float[8192], 1, 44100), 4096);
        rig.World.Start();

        rig.World.RunSeconds(1);
        Assert.Equal(0, spawner.LiveCopies);
        // The waiting time goes on counting through silence, although nothing is spawned. That is
        // what lets the first loud frame spawn without a further wait of 0.5 s.
        Assert.True(spawner.timeSinceLastSpawn >= 0.9f);

        rig.Hold(Loud(), 4096);
        rig.World.RunFrames(2);   // the analyzer hears it first, then the spawner
        Assert.Equal(1, spawner.LiveCopies);
        // 0.4 s after the first copy is short of the 0.5 s wait; the further 0.2 s makes 0.6 s,
        // enough for a second copy but not for a third.
        rig.World.RunSeconds(0.4);
        Assert.Equal(1, spawner.LiveCopies);
        rig.World.RunSeconds(0.2);
        Assert.Equal(2, spawner.LiveCopies);
    }

    [Fact]
    public void A_copy_is_placed_at_the_top_level_grown_by_the_level_turned_about_y_and_coloured()
    {
        using var rig = new AnalyzerWorld();
        var parent = rig.Scene.CreateObject("Effect");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        var spawner = rig.Scene.CreateObject("Spawner", parent).AddComponent<SpawnByLoudness>();
        spawner.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        spawner.objectToSpawn = Template(rig);
        spawner.objectToSpawn.AddComponent<Lifespan>().seconds = 0.5f;
        spawner.scaleModifier = 0.1f;
        spawner.affectColor = true;
        spawner.materialColor = new Color(1, 0, 0, 1);
        spawner.threshold = 10;
        spawner.timeBetweenSpawns = 0;
        rig.Hold(new AudioClip("quiet", new float[8192], 1, 44100), 4096);
        rig.World.Start();
        rig.World.RunSeconds(1);
        rig.Hold(Loud(), 4096);
        // Switched off while the analyzer takes in the loud clip, then on for a single frame. With
        // no wait between spawns, each further frame could add a copy, and the test needs exactly
        // one.
        spawner.Enabled = false;
        rig.World.RunFrames(1);   // the analyzer hears it
        spawner.Enabled = true;

        rig.World.RunFrames(1);

        var copy = Assert.Single(rig.Scene.Roots, r => r.Name == "Copy");
        Assert.Null(copy.Parent);
        // The parent at (1, 2, 0) plus the spawner's own (0.5, 0, 0): the copy has no parent, so
        // it must carry the world position itself.
        Assert.Equal(new Vector3(1.5f, 2, 0), copy.Transform.Position);
        // One plus the loudness of 25, times the modifier of 0.1, makes 2.6.
        Assert.Equal((1 + 25) * 0.1f, copy.Transform.LocalScale.X, 4);
        Assert.Equal(0f, copy.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Color(1, 0, 0, 1), copy.GetComponent<SpriteRenderer>()!.Material.Color);

        // The copy's life counts from its own start, not its template's.
        spawner.Enabled = false;
        // The world has already run for over 1 s, twice the life of 0.5 s, so a life counted from
        // the template would be over by now. The copy is alive after 0.3 s and gone after 0.6 s.
        rig.World.RunSeconds(0.3);
        Assert.False(copy.IsDestroyed);
        rig.World.RunSeconds(0.3);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_copy_thrown_under_a_stage_stays_at_the_top_level_but_is_sized_and_cut_as_the_stages_children_are()
    {
        using var rig = new AnalyzerWorld();
        var view = new RectangleArea(Vector2.Zero, new Vector2(7.2f, 12.8f));
        var threeByFour = new RectangleArea(Vector2.Zero, new Vector2(7.2f, 9.6f));
        var stage = rig.Scene.CreateObject("Effect");
        stage.Transform.LocalPosition = new Vector3(1, 2, 0);
        // The view is 7.2 × 12.8 and the picture 7.2 × 9.6, so the tighter axis gives min(1, 0.75)
        // = 0.75 as the size of whatever stands on the stage.
        stage.Transform.ChildPlacement = Placement.Between(view, threeByFour);
        var spawner = rig.Scene.CreateObject("Spawner", stage).AddComponent<SpawnByLoudness>();
        spawner.Transform.LocalPosition = new Vector3(2, 4, 0);
        spawner.objectToSpawn = Template(rig);
        // Growth by loudness and random turning are off, so the matrix entry read below holds the
        // size from the placement and nothing else.
        spawner.loudnessAffectsScale = false;
        spawner.randomRotationAlongY = false;
        spawner.threshold = 10;
        spawner.timeBetweenSpawns = 1000;
        // Equal to the wait, so the first copy may come at once, while a second would need another
        // 1000 s. Assert.Single relies on that.
        spawner.timeSinceLastSpawn = 1000;
        rig.Hold(Loud(), 4096);
        rig.World.Start();
        rig.World.RunFrames(2);

        var copy = Assert.Single(rig.Scene.Roots, r => r.Name == "Copy");
        Assert.Null(copy.Parent);
        var thrownFrom = spawner.Transform.Position;
        Assert.True(Vector3.Distance(thrownFrom, copy.Transform.Position) < 1e-4f, $"stands at {copy.Transform.Position}, thrown from {thrownFrom}");

        // Resized by the picture's tighter axis and cut at the picture's edge, as a child of the stage would be.
        var sprite = (IDrawable)copy.GetComponent<SpriteRenderer>()!;
        // The second picture is set when the copy already exists, so the copy has to follow later
        // changes of the stage and not just keep the size it was thrown with. For 16:9 that size
        // is 4.05 / 12.8, about 0.32.
        foreach (var (picture, name) in new[] { (threeByFour, "3:4"), (new RectangleArea(new Vector2(0, 0.5f), new Vector2(7.2f, 4.05f)), "16:9 shown later") })
        {
            stage.Transform.ChildPlacement = Placement.Between(view, picture);
            var size = MathF.Min(picture.Size.X / view.Size.X, picture.Size.Y / view.Size.Y);
            Assert.Equal(size, copy.Transform.LocalToWorld.M11, 4);
            Assert.Equal(size, copy.Transform.PlacementSize, 4);
            // The cut moves with the stage, which stands at (1, 2): a picture centred on (0, 0.5)
            // is cut around (1, 2.5).
            Assert.Equal(new RectangleArea(picture.Centre + new Vector2(1, 2), picture.Size), sprite.ClipArea);
        }

        // The spawner's own motion does not carry its copies.
        var before = copy.Transform.Position;
        spawner.Transform.LocalPosition += new Vector3(-3, 0, 0);
        Assert.Equal(before, copy.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_minute_of_loud_input_never_takes_a_spawner_past_its_cap(bool byBand)
    {
        using var rig = new AnalyzerWorld();
        AudioSpawner spawner = byBand ? Spawner<SpawnByFrequencyRange>(rig, "Spawner") : rig.Scene.CreateObject("Spawner").AddComponent<SpawnByLoudness>();
        // The band must contain the tone played below, or this spawner would hear nothing.
        if (spawner is SpawnByFrequencyRange band) { band.bandMinFreq = 300; band.bandMaxFreq = 600; }
        var template = Template(rig);
        template.AddComponent<Lifespan>().seconds = 1.5f;
        spawner.objectToSpawn = template;
        spawner.timeBetweenSpawns = 0;
        spawner.threshold = 1;
        // Ten cycles in 1024 samples at 44100 Hz is a tone of about 431 Hz, inside the band of 300
        // to 600 Hz.
        rig.Hold(AnalyzerWorld.Cosine(8192, 44100, cycles: 10, period: 1024), 4096);
        rig.World.Start();

        // The peak is taken over all frames, because copies expire after 1.5 s and a count at the
        // end could miss an earlier excess.
        var most = 0;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            rig.World.RunFrames(1);
            most = Math.Max(most, rig.Scene.Roots.Count(r => r.Name == "Copy"));
        }

        // Equality asks for two things: the cap is reached and it is not passed. Counting scene
        // roots keeps this apart from the spawner's own LiveCopies.
        Assert.Equal(AudioSpawner.DefaultMaxCopies, most);
        Assert.InRange(spawner.LiveCopies, 1, AudioSpawner.DefaultMaxCopies);
    }

    [Fact]
    public void The_mover_scales_from_its_start_within_its_limit_turns_on_and_decays_towards_zero()
    {
        using var rig = new AnalyzerWorld();
        var mover = rig.Scene.CreateObject("Mover").AddComponent<ManipulateByAudio>();
        // With 25 × 0.02 = 0.5 a tick, x becomes 1 + 5 = 6 and is held to 3, y becomes 1.5, and z,
        // with a modifier of 0, stays at 1.
        mover.scaleModifier = new Vector3(10, 1, 0);
        mover.scaleLimitMax = 3;
        mover.affectRotation = true;
        mover.rotationAngleModifier = new Vector3(0, 0, 2);
        rig.Hold(Loud(), 4096);
        rig.World.Start();

        rig.World.RunSeconds(0.5);

        // 25 × 0.02 s × (10, 1, 0) over a start of 1, held to 3: every active tick recomputes it.
        Assert.Equal(new Vector3(3, 1.5f, 1), mover.Transform.LocalScale);
        var turned = mover.Transform.LocalEulerAngles.Z;
        // Half a second has 25 ticks of 0.02 s, so 25° is the most it can turn. The lower bound
        // leaves room for ticks before the analyzer has heard the clip.
        Assert.InRange(turned, 10f, 25f);   // 2 × 25 × 0.02 = 1° a tick, accumulating

        // Scaling has to stop first, or each loud tick would set the scale anew and hide the
        // decay.
        mover.affectScale = false;
        mover.scaleDecay = true;
        mover.sDamp = 10;
        rig.World.RunSeconds(1);
        // The scale shrinks to zero, not back to its starting 1, and may end slightly below it.
        Assert.All([mover.Transform.LocalScale.X, mover.Transform.LocalScale.Y, mover.Transform.LocalScale.Z], v => Assert.InRange(v, -0.2f, 0f));
    }

    [Theory]
    [InlineData(typeof(DimLightByAudio))]
    [InlineData(typeof(ManipulateByAudio))]
    [InlineData(typeof(SpawnByFrequencyRange))]
    [InlineData(typeof(SpawnByLoudness))]
    public void Without_an_analyzer_in_the_scene_a_behaviour_says_so_and_does_nothing(Type behaviour)
    {
        using var world = new Support.TestWorld();
        var holder = world.Scene.CreateObject("Holder");
        // Gives DimLightByAudio a light on its own object, so the missing analyzer is the only
        // thing it lacks.
        holder.AddComponent<Light2D>();
        holder.AddComponent((Component)Activator.CreateInstance(behaviour)!);
        world.Start();

        world.RunFrames(5);

        Assert.Contains((LogLevel.Error, "You need to have a FFT Source. Try adding AudioAnalyzer -prefab to your scene!"), world.Log.Entries);
        Assert.DoesNotContain(world.Log.Entries, e => e.Text.Contains("failed"));
        // Spawners lack a template here as well and must report that separately.
        if (behaviour.IsSubclassOf(typeof(AudioSpawner)))
            Assert.Contains((LogLevel.Error, "You need to set a prefab to Object To Spawn -parameter in the editor!"), world.Log.Entries);
    }

    private static T Spawner<T>(AnalyzerWorld rig, string name) where T : AudioSpawner, new() => rig.Scene.CreateObject(name).AddComponent<T>();

    /// <summary>A sprite under a switched-off holder, as the builder keeps templates.</summary>
    private static SceneObject Template(AnalyzerWorld rig)
    {
        // Finds or creates, so repeated calls in one world share a single template. Being a child
        // of the holder, it is not among the scene roots, and counting roots named "Copy" finds
        // only spawned copies.
        var holder = rig.Scene.Find("Templates") ?? rig.Scene.CreateObject("Templates");
        holder.SetActive(false);
        var template = holder.FindChild("Copy") ?? rig.Scene.CreateObject("Copy", holder);
        if (template.GetComponent<SpriteRenderer>() is null) template.AddComponent<SpriteRenderer>();
        return template;
    }
}
