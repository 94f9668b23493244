/*
 * Tests that saving an effect file swaps the rebuilt effect into the running studio, and that a
 * bad save or an unwatchable folder does no harm. The constructor builds the scene from a
 * DataFolder, attaches the watcher to that folder, starts the world and shows Love_0, so each test
 * begins with that effect on screen. A test then edits the file and calls RunUntil, which keeps
 * running frames until the controller's list or the log shows the result.
 */
using Velora.Authoring;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring;

/// <summary>The studio reads an effect's file again when its author saves it.</summary>
public sealed class EffectFileWatcherTests : IDisposable
{
    /// <summary>
    /// Index of Love_0 in allEffects: the first category takes 0 to 4.
    /// </summary>
    private const int Love0 = 5;

    private readonly DataFolder folder = new();
    private readonly TestWorld world = new();
    private readonly ComposedScene composed;

    public EffectFileWatcherTests()
    {
        composed = SceneBuilder.Build(world.Scene, AuthoringData.Load(folder.Path));
        EffectFileWatcher.Attach(world.Scene, composed.Controller, folder.Path);
        world.Start();
        composed.Controller.SelectEffect(Love0);
        world.RunFrames(2);
    }

    public void Dispose()
    {
        // The world goes first, since its scene holds the watcher on the folder deleted next.
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_saved_effect_replaces_the_running_one_and_a_shown_effect_stays_shown_and_driven()
    {
        var before = composed.Controller.allEffects[Love0];
        var untouched = composed.Controller.allEffects[0];

        folder.Edit("effects/Love_0.json", text => text.Replace("\"HeartsLeft\"", "\"HeartsSaved\"", StringComparison.Ordinal));
        // A reload puts a new object in the same slot, so a changed reference marks the swap.
        RunUntil(() => composed.Controller.allEffects[Love0] != before);
        world.RunFrames(1);

        var after = composed.Controller.allEffects[Love0];
        Assert.Contains("HeartsSaved", after.Object.Children.Select(c => c.Name));
        Assert.Equal(SceneBuilder.VisibleLayer, after.Object.Layer);
        // The analyzer must hold the new effect's particles, or the beat would go on driving those
        // of the destroyed one.
        Assert.Equal(after.particles, composed.Controller.analyzer.particles);
        Assert.True(before.Object.IsDestroyed);
        Assert.Same(untouched, composed.Controller.allEffects[0]);
        Assert.Contains(world.Log.Entries, e => e.Text == "Effect reloaded effects/Love_0.json");
    }

    [Fact]
    public void A_malformed_save_is_reported_with_its_file_and_line_and_skipped_until_the_file_is_mended()
    {
        var before = composed.Controller.allEffects[Love0];
        var text = File.ReadAllText(Path.Combine(folder.Path, "effects/Love_0.json"));

        folder.Edit("effects/Love_0.json", t => t.Replace("\"title\":", "\"title\"", StringComparison.Ordinal));
        var error = RunUntil(() => world.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Text.Contains("Love_0.json")).Select(e => e.Text).FirstOrDefault());

        Assert.Matches(@"^effects/Love_0\.json, line \d+", error);
        Assert.Contains("keeps what it showed", error);
        // Further frames show that the failed save does not replace the effect late.
        world.RunFrames(3);
        Assert.Same(before, composed.Controller.allEffects[Love0]);
        Assert.Equal(SceneBuilder.VisibleLayer, before.Object.Layer);

        folder.Edit("effects/Love_0.json", _ => text);
        RunUntil(() => composed.Controller.allEffects[Love0] != before);
    }

    [Fact]
    public void Where_the_effects_cannot_be_watched_the_studio_runs_on_and_says_so()
    {
        var nowhere = Path.Combine(folder.Path, "not-there");

        EffectFileWatcher.Attach(world.Scene, composed.Controller, nowhere);
        world.RunFrames(2);

        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warn && e.Text.Contains("not watched", StringComparison.Ordinal));
    }

    /// <summary>Runs frames until the condition gives something; the file system tells of a change on a thread of its own, in real time.</summary>
    private T RunUntil<T>(Func<T?> condition) where T : class
    {
        // Null means not yet. The condition's result is kept here, so the value that ended the
        // wait is returned without evaluating it again.
        T? found = null;
        FramesUntil.Run(() => world.RunFrames(1), () => (found = condition()) is not null);
        return found!;
    }

    /// <summary>
    /// True becomes a non-null string and false becomes null, which is all the generic overload
    /// looks at.
    /// </summary>
    private void RunUntil(Func<bool> condition) => RunUntil(() => condition() ? "" : null);
}
