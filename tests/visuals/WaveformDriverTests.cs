/*
 * Covers the chain from a playing clip to moving objects: the sampler picks the bins of a
 * frequency band and fits values to a number of objects, and the waveform drivers ease each object
 * towards a target set by its value. The static band and resampling functions are tested on plain
 * numbers. The driver tests use a clip of one constant value, so targets are known exactly, and
 * build a row through the helpers at the end before starting the world. A very high lerpSpeed
 * makes objects land on their targets, and a low one exposes the easing itself.
 */
using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Visuals;

/// <summary>The audio sampler's bands and resampling, and the rows of objects that move or stretch with it.</summary>
public sealed class WaveformDriverTests
{
    /// <summary>
    /// The pairs fit bins 48000 / 2048 = 23.44 Hz wide with fractions dropped: the bass band's 60
    /// and 250 Hz give 2.56 and 10.67, hence 2 and 10. One band's last number is the next band's
    /// first.
    /// </summary>
    [Theory]
    [InlineData(FrequencyRange.SubBase, 0, 2)]
    [InlineData(FrequencyRange.Bass, 2, 10)]
    [InlineData(FrequencyRange.LowMidrange, 10, 21)]
    [InlineData(FrequencyRange.Midrange, 21, 85)]
    [InlineData(FrequencyRange.UpperMidrange, 85, 170)]
    [InlineData(FrequencyRange.High, 170, 256)]
    [InlineData(FrequencyRange.VeryHigh, 256, 853)]
    [InlineData((FrequencyRange)12, 0, 0)]   // outside the enumeration: the band 0 to 0 Hz
    public void At_48000_Hz_each_band_keeps_its_bins(FrequencyRange range, int first, int last)
    {
        var (low, high) = range.Hz();
        Assert.Equal((first, last), AudioSampler.BandBins(low, high, 48000));
    }

    [Fact]
    public void A_band_past_half_the_output_rate_keeps_only_the_bins_there_are()
    {
        var (low, high) = FrequencyRange.VeryHigh.Hz();
        // At 40000 Hz a bin is 19.53 Hz wide, so the upper edge would fall on 1024. The numbers
        // end at 1023, and the band is cut there instead of reading past the spectrum.
        Assert.Equal((307, 1023), AudioSampler.BandBins(low, high, 40000));
    }

    /// <summary>
    /// With more objects than values, the index is (i + 1) mod (n / m), then mod m. For 3 values
    /// and 12 objects that runs 1, 2, 0, 0 and repeats, giving 2, 3, 1, 1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 2, 3 }, new float[] { 1, 2, 3 })]
    [InlineData(new float[] { 1, 2, 3, 4, 5 }, new float[] { 1.5f, 3.5f })]                 // means of runs of 2; the fifth is left out
    [InlineData(new float[] { 1, 2 }, new float[] { 2, 1, 2, 1 })]                           // value i is kept value (i + 1) mod 2
    [InlineData(new float[] { 1, 2, 3 }, new float[] { 2, 3, 1, 1, 2, 3, 1, 1, 2, 3, 1, 1 })] // n / m = 4 > 3: taken modulo 3
    public void Band_values_are_resampled_to_the_number_of_objects(float[] kept, float[] expected)
    {
        // The output array's length is what tells Resample how many objects there are.
        var values = new float[expected.Length];
        AudioSampler.Resample(kept, values);
        Assert.Equal(expected, values);
    }

    [Fact]
    public void Band_data_is_normalised_to_one_silence_stays_zero_and_a_muted_source_warns()
    {
        using var rig = new Rig(AnalyzerWorld.Cosine(48000, 48000, cycles: 100, period: 48000));   // 100 Hz: in the bass band
        rig.World.Start();
        rig.World.RunFrames(10);

        var bass = rig.Sampler.GetBandData(0, 60, 250, 8, true);
        // Normalising divides by the band's largest value, so that value becomes exactly 1.
        Assert.Equal(1f, bass.Max());
        Assert.All(bass, v => Assert.InRange(v, 0f, 1f));

        rig.Source.Clip = new AudioClip("silence", new float[48000], 1, 48000);
        rig.Source.Play();
        rig.World.RunFrames(10);
        // Silence has a largest value of 0. The results must still be 0, where a plain division
        // would give NaN.
        Assert.All(rig.Sampler.GetBandData(0, 60, 250, 8, true), v => Assert.Equal(0f, v));

        rig.Source.Mute = true;
        Assert.All(rig.Sampler.GetBandData(0, 60, 250, 8, true), v => Assert.Equal(0f, v));
        Assert.Contains(rig.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Text.Contains("muted"));
        Assert.All(rig.Sampler.GetOutputSamples(0, 8, true), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_position_row_jumps_to_its_targets_when_easing_reaches_one_and_travels_with_the_driver()
    {
        using var rig = new Rig(Constant(0.25f));
        var (driver, items) = Row<ObjectPositionWaveform>(rig, 3);
        driver.maxHeight = 4;
        // The easing factor is the frame step times this speed. At 1000 it passes 1 and is held
        // there, so an object lands exactly on its target without overshooting.
        driver.lerpSpeed = 1000;
        rig.World.Start();
        rig.World.RunFrames(10);

        // 0.25 × sensitivity 2 = 0.5 of the height 4, straight up.
        Assert.Equal([new(-1, 2, 0), new(0, 2, 0), new(1, 2, 0)], items.Select(i => i.Transform.Position));

        // Targets are measured from the driver's current place, not from where the row began: 5 +
        // 2 = 7 after a single frame.
        driver.Transform.LocalPosition = new Vector3(0, 5, 0);
        rig.World.RunFrames(1);
        Assert.Equal(7f, items[1].Transform.Position.Y, 4);
    }

    [Fact]
    public void A_row_eases_by_the_smoothed_frame_step_times_its_speed()
    {
        using var rig = new Rig(Constant(0.25f));
        var (driver, items) = Row<ObjectPositionWaveform>(rig, 1);
        driver.maxHeight = 4;
        driver.lerpSpeed = 3;
        rig.World.Start();
        rig.World.RunFrames(10);

        // Ten frames at the slow speed leave the object short of its target of 2, so one further
        // step can be measured from here.
        var before = items[0].Transform.Position.Y;
        rig.World.RunFrames(1);
        // Read after the frame, so this is the smoothed step that the frame itself used. The
        // object should cover that fraction of the distance it had left.
        var t = rig.Scene.Time.SmoothDeltaTime * 3;
        Assert.Equal(before + (2 - before) * t, items[0].Transform.Position.Y, 4);
    }

    [Fact]
    public void A_scale_row_keeps_its_bottom_edges_and_an_axis_without_y_widens_about_the_centre()
    {
        using var rig = new Rig(Constant(0.25f));
        var (tall, tallItems) = Row<ObjectScaleWaveform>(rig, 2);
        tall.maxHeight = 3;
        // This row is slow enough to show the bottom edge staying put during the easing: growth
        // along y has to move the centre up by half of the added height.
        tall.lerpSpeed = 4;
        var (wide, wideItems) = Row<ObjectScaleWaveform>(rig, 2, y: -5);
        wide.scaleAxis = Vector3.UnitX;
        wide.lerpSpeed = 1000;
        rig.World.Start();

        rig.World.RunFrames(30);

        foreach (var item in tallItems)
        {
            Assert.True(item.Transform.LocalScale.Y > 1.5f);
            Assert.Equal(-0.5f, item.Transform.Position.Y - item.Transform.LocalScale.Y / 2, 4);   // a unit-high object, bottom at −0.5
        }
        Assert.Equal(new Vector3(6, 1, 1), wideItems[0].Transform.LocalScale);   // 1 + 0.5 × the default height 10, along x
        // The centre stays at its resting place, −0.5 being the first of two objects one apart.
        // Along x the object widens equally to both sides.
        Assert.Equal(new Vector3(-0.5f, -5, 0), wideItems[0].Transform.Position);
    }

    [Fact]
    public void A_muted_source_lets_the_row_ease_back_to_rest()
    {
        using var rig = new Rig(Constant(0.25f));
        var (driver, items) = Row<ObjectScaleWaveform>(rig, 2);
        driver.lerpSpeed = 1000;
        rig.World.Start();
        rig.World.RunFrames(10);
        // Confirms that the row had left its rest, so the return checked below is a real movement.
        Assert.NotEqual(Vector3.One, items[0].Transform.LocalScale);

        rig.Source.Mute = true;
        // A muted source yields zeros, which makes the resting scale and position the targets. Two
        // frames suffice at this speed.
        rig.World.RunFrames(2);

        Assert.Equal(Vector3.One, items[0].Transform.LocalScale);
        Assert.Equal(new Vector3(-0.5f, 0, 0), items[0].Transform.Position);
    }

    [Fact]
    public void Without_a_sampler_or_objects_nothing_moves()
    {
        using var world = new TestWorld();
        var driver = world.Scene.CreateObject("Driver").AddComponent<ObjectPositionWaveform>();
        var item = world.Scene.CreateObject("Item", driver.Object);
        driver.objects = [item];
        // The second driver covers the opposite gap: it is given no objects at all.
        world.Scene.CreateObject("Empty").AddComponent<ObjectScaleWaveform>();
        world.Start();

        world.RunFrames(5);

        Assert.Equal(Vector3.Zero, item.Transform.Position);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(typeof(ObjectPositionWaveform))]
    [InlineData(typeof(ObjectScaleWaveform))]
    public void A_row_laid_out_on_a_picture_after_its_creation_rests_where_the_layout_puts_it(Type kind)
    {
        using var rig = new Rig(Constant(0));
        // The two rows have different driver types, and passing them through Rest gives both
        // branches the same tuple type.
        var (driver, items) = kind == typeof(ObjectPositionWaveform)
            ? Rest(Row<ObjectPositionWaveform>(rig, 3, y: 4))
            : Rest(Row<ObjectScaleWaveform>(rig, 3, y: 4));
        rig.World.Start();
        rig.World.RunFrames(2);
        Assert.Equal([new(-1, 4, 0), new(0, 4, 0), new(1, 4, 0)], items.Select(i => i.Transform.Position));

        // A picture half the view's height, one unit up: the row's place is stretched, its spacing only resized.
        var stage = rig.Scene.CreateObject("stage");
        // The driver's height becomes 1 + 4 × 0.5 = 3 and the spacing 1 × 0.5 = 0.5. A driver that
        // had stored world positions at creation would pull the objects back to height 4.
        stage.Transform.ChildPlacement = new Placement(new Vector2(0, 1), new Vector2(1, 0.5f), 0.5f);
        driver.Object.SetParent(stage);
        rig.World.RunFrames(2);

        Assert.Equal([new(-0.5f, 3, 0), new(0, 3, 0), new(0.5f, 3, 0)], items.Select(i => i.Transform.Position));
    }

    /// <summary>
    /// Returns the row typed by its base driver, with a speed that makes the objects settle at
    /// once.
    /// </summary>
    private static (WaveformDriver Driver, List<SceneObject> Items) Rest<T>((T Driver, List<SceneObject> Items) row) where T : WaveformDriver
    {
        row.Driver.lerpSpeed = 1000;
        return (row.Driver, row.Items);
    }

    /// <summary>
    /// One second of mono samples, all equal, so what the sampler reads does not depend on the
    /// playback position.
    /// </summary>
    private static AudioClip Constant(float value) => new("constant", Enumerable.Repeat(value, 48000).ToArray(), 1, 48000);

    /// <summary>A row of unit objects one apart, centred on a new driver at height <paramref name="y"/>.</summary>
    private static (T Driver, List<SceneObject> Items) Row<T>(Rig rig, int count, float y = 0) where T : WaveformDriver, new()
    {
        var driver = rig.Scene.CreateObject(typeof(T).Name).AddComponent<T>();
        driver.Transform.LocalPosition = new Vector3(0, y, 0);
        var items = Enumerable.Range(0, count).Select(i =>
        {
            var item = rig.Scene.CreateObject($"Item {i}", driver.Object);
            // Positions are local to the driver and centred by (count − 1) / 2: three objects lie
            // at −1, 0 and 1, two at −0.5 and 0.5. The float division keeps the half for even
            // counts.
            item.Transform.LocalPosition = new Vector3(i - (count - 1) / 2f, 0, 0);
            return item;
        }).ToList();
        driver.objects = items;
        return (driver, items);
    }

    /// <summary>A looping clip playing on a source, the scene's sampler listing it.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so the world and its scene already exist
        /// here. Starting the world is left to each test, which can add and configure its rows
        /// first.
        /// </summary>
        public Rig(AudioClip clip)
        {
            var song = Scene.CreateObject("Song");
            Source = song.AddComponent<AudioSource>();
            Sampler = song.AddComponent<AudioSampler>();
            Sampler.audioSources = [Source];
            Source.Clip = clip;
            Source.Loop = true;
            Source.Play();
        }

        public TestWorld World { get; } = new();
        public Scene Scene => World.Scene;
        public AudioSource Source { get; }
        public AudioSampler Sampler { get; }

        public void Dispose() => World.Dispose();
    }
}
