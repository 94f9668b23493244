/*
 * Checks how a visualizer turns the spectrum of a playing tone into a row of bars: the split into
 * bands, the layout, the rise and fall, copying, and allocation per tick. Every test but the first
 * builds its scene through AddVisualizer, with the song on a parent object and the visualizer on
 * its child. Fields such as barCount are set before world.Start(), since the bars are already laid
 * out from them once it returns. RunFrames then moves the clock, and the tests read LevelOf or the
 * child transforms.
 */
using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Audio;

public class SpectrumBarVisualizerTests
{
    // With 32 bands from 40 Hz to 16 kHz, band 20 spans bins 72 to 87; a tone on bin 79 lights it alone.
    private const int LoudBand = 20;
    /// <summary>
    /// At 48 kHz and 2048 samples a bin is 23.4375 Hz wide, so this tone is about 1852 Hz. The
    /// window spreads it three bins each way, to 76 and 82, which still lies inside the loud band.
    /// </summary>
    private const int ToneBin = 79;

    [Fact]
    public void Bands_split_40_Hz_to_16_kHz_evenly_on_a_log_scale_and_never_come_out_empty()
    {
        var (start, end) = SpectrumBarVisualizer.BandBins(32, 40f, 16000f, 48000);

        Assert.Equal(2, start[0]);           // 40 Hz is bin 1.7
        Assert.Equal(683, end[^1]);          // 16 kHz is bin 682.7
        Assert.Equal(72, start[LoudBand]);
        Assert.Equal(87, end[LoudBand]);
        // Low bands are narrower than a bin: band 0 runs from bin 1.71 to 2.06, and both round to
        // 2. The end is exclusive, so it has to lie at least one past the start.
        for (var i = 0; i < 32; i++) Assert.True(end[i] > start[i], $"band {i} is empty");
        // Widened low bands may overlap their neighbours, but a start beyond the previous end
        // would leave bins that no bar shows.
        for (var i = 1; i < 32; i++) Assert.True(start[i] >= start[i - 1] && start[i] <= end[i - 1], $"band {i} leaves a gap or goes back");
    }

    [Fact]
    public void Makes_one_plain_bar_per_band_left_to_right_standing_on_the_origin()
    {
        using var world = new TestWorld();
        var (song, visualizer) = AddVisualizer(world);
        visualizer.barCount = 8;
        visualizer.barWidth = 0.1f;
        visualizer.spacing = 0.05f;
        world.Start();

        var bars = visualizer.Object.Children.Select(c => c.GetComponent<SpriteRenderer>()!).ToArray();

        Assert.Same(song, visualizer.audioSource);   // found on the parent
        Assert.Equal(8, bars.Length);
        var plain = bars[0].Sprite!;
        Assert.All(bars, b => Assert.Same(plain, b.Sprite));
        Assert.Equal([255, 255, 255, 255], NullRenderer.PixelsOf(plain.Texture));
        for (var i = 0; i < 8; i++)
        {
            // Centres lie barWidth + spacing = 0.15 apart around 0, so the first is at −3.5 × 0.15
            // = −0.525 and the last at +0.525.
            Assert.Equal(-0.525f + 0.15f * i, bars[i].Transform.LocalPosition.X, 5);
            Assert.Equal(0f, bars[i].Transform.LocalPosition.Y);
            // The scale is the bar's size itself, which only works because the plain sprite
            // measures one unit each way. The song is not playing, so the height is the minimum.
            Assert.Equal(new Vector3(0.1f, visualizer.minimumHeight, 1f), bars[i].Transform.LocalScale);
        }
    }

    [Fact]
    public void A_sprite_with_a_centred_pivot_still_stands_on_the_origin_at_the_bar_width()
    {
        using var world = new TestWorld();
        var (_, visualizer) = AddVisualizer(world);
        var texture = world.Renderer.CreateTexture("bar", 4, 20, new byte[4 * 20 * 4]);
        visualizer.sprite = Sprite.Whole(texture);   // 0.04 × 0.2 units, pivot in the middle
        visualizer.barCount = 2;
        visualizer.barWidth = 0.1f;
        visualizer.spacing = 0f;
        world.Start();

        var bar = visualizer.Object.Children[1].Transform;
        var height = visualizer.minimumHeight;

        // The scale makes up for the sprite's own size: 0.1 / 0.04 = 2.5 across, and height / 0.2
        // upwards.
        Assert.Equal(0.1f, 0.04f * bar.LocalScale.X, 5);
        Assert.Equal(height, 0.2f * bar.LocalScale.Y, 5);
        Assert.Equal(0.05f, bar.LocalPosition.X, 5);
        // A centred pivot sits half a bar above the foot, so the bar is lifted by that much to
        // stand on 0.
        Assert.Equal(height / 2, bar.LocalPosition.Y, 5);
    }

    [Fact]
    public void The_bar_of_a_loud_band_jumps_up_and_falls_back_smoothly_when_the_sound_stops()
    {
        using var world = new TestWorld();
        var (song, visualizer) = AddVisualizer(world);
        world.Start();
        song.Play();
        world.RunFrames(40);   // long enough for the onset's splash across all bands to have died away

        var loud = visualizer.LevelOf(LoudBand);
        // The level follows the band's strongest bin: a full-scale tone on a bin's centre reads
        // 0.35875 there. An average over the band's 15 bins would be far lower.
        Assert.Equal(0.35875f * visualizer.gain, loud, 3);
        Assert.Equal(visualizer.minimumHeight + (visualizer.maxHeight - visualizer.minimumHeight) * loud,
            visualizer.Object.Children[LoudBand].Transform.LocalScale.Y, 4);
        foreach (var quiet in new[] { 0, 10, LoudBand - 2, LoudBand + 2, 31 }) Assert.True(visualizer.LevelOf(quiet) < 0.001f, $"band {quiet}");

        song.Stop();
        var falling = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            world.RunFrames(1);
            falling.Add(visualizer.LevelOf(LoudBand));
        }

        // Over half the level must survive the first frame, which rules out a bar that drops in
        // one step.
        Assert.True(falling[0] > loud * 0.5f, $"fell to {falling[0]} in one frame");
        // Strictly falling for 30 frames also means not reaching a floor early: a straight-line
        // fall clamped at 0 would repeat 0 and fail.
        for (var i = 1; i < falling.Count; i++) Assert.True(falling[i] < falling[i - 1], $"frame {i}: {falling[i]} after {falling[i - 1]}");
        Assert.True(falling[^1] < 0.001f);
        // A level just under 0.001 still lifts the bar by that share of the height range, hence
        // the wider tolerance.
        Assert.Equal(visualizer.minimumHeight, visualizer.Object.Children[LoudBand].Transform.LocalScale.Y, 0.002);
    }

    [Fact]
    public void A_copy_of_a_started_visualizer_drives_its_own_copied_bars_with_a_texture_of_its_own()
    {
        using var world = new TestWorld();
        var (_, visualizer) = AddVisualizer(world);
        visualizer.barCount = 4;
        world.Start();
        world.RunFrames(1);

        var copy = world.Scene.Instantiate(visualizer.Object).GetComponent<SpectrumBarVisualizer>()!;
        // The copy gets a frame while the original still exists. Only then is the original
        // destroyed, so bars still showing a texture that went with it would be caught below.
        world.RunFrames(1);
        world.Scene.Destroy(visualizer.Object);
        world.RunFrames(1);

        var bars = copy.Object.Children.Select(c => c.GetComponent<SpriteRenderer>()!).ToArray();
        // Eight bars would mean the copy had built new ones beside those it was copied with.
        Assert.Equal(4, bars.Length);
        Assert.All(bars, b => Assert.False(b.Sprite!.Texture.IsDisposed));
    }

    [Fact]
    public void A_tick_allocates_nothing()
    {
        using var world = new TestWorld();
        var (song, visualizer) = AddVisualizer(world);
        world.Start();
        song.Play();
        world.RunFrames(3);

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            // Ticks are called directly, with no audio or scene work between them, so that only
            // the visualizer's own allocations are measured.
            for (var i = 0; i < 10; i++) visualizer.FrameTick();
        }));
    }

    /// <summary>
    /// Leaves audioSource unset, so the visualizer has to find the song on its parent, and does not
    /// start the world, so callers can still change fields.
    /// </summary>
    private static (AudioSource Song, SpectrumBarVisualizer Visualizer) AddVisualizer(TestWorld world)
    {
        var root = world.Scene.CreateObject("song");
        var song = root.AddComponent<AudioSource>();
        song.Clip = SpectrumDataTests.Tone(48000 * 5, ToneBin, 2048);
        var visualizer = world.Scene.CreateObject("bars", root).AddComponent<SpectrumBarVisualizer>();
        return (song, visualizer);
    }
}
