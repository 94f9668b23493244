/*
 * Draws the effect tabs with their tiles and the theme buttons, and steps through effects and
 * themes one at a time. A click or step changes no selection here: it goes to the bridge as a
 * named command, and the highlight is read back from studio.State when drawing. Only the open tab
 * and the last effect seen are kept between frames, in shownCategory and effectSeen.
 */
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    private const int TilesPerRow = 3;
    /// <summary>
    /// Height over width: a tile 100 wide is 80 high.
    /// </summary>
    private const float TileAspect = 0.8f;

    /// <summary>
    /// Index into the effect categories. An effect whose category is not listed opens tab 0.
    /// </summary>
    private int shownCategory;
    /// <summary>
    /// Null until an effect has been seen, so the first draw with a known effect opens that
    /// effect's tab.
    /// </summary>
    private int? effectSeen;

    private void EffectGallery(PanelUi ui)
    {
        ui.Heading("Effect");
        // The tiles show the person's own picture once they are made; the shipped ones until then.
        studio.Gallery.Follow(studio.State.Picture, studio.State.Song, studio.Art.DemoPicture);
        var categories = studio.Effects.Categories;
        if (categories.Count == 0) return;
        var selected = studio.State.EffectId;
        // When the effect changes (a click, a key, a command from elsewhere, the start) its tab opens; in between,
        // the person's own choice of tab stands.
        if (selected != effectSeen && selected is { } id && studio.Effects.ById(id) is { } effect)
            shownCategory = Math.Max(0, categories.ToList().IndexOf(effect.Category));
        // Stored even when the id matched no effect, so the lookup is not repeated each frame.
        effectSeen = selected;
        shownCategory = ui.Tabs(ui.Next(ui.ControlHeight), categories, shownCategory, out var tabs);
        for (var i = 0; i < tabs.Length; i++) ui.Mark("tab-" + categories[i], tabs[i]);

        var effects = studio.Effects.In(categories[shownCategory]).ToArray();
        for (var start = 0; start < effects.Length; start += TilesPerRow)
        {
            // Three tiles have two gaps between them: a content width of 320 with a spacing of 10
            // gives tiles 100 wide.
            var width = (ui.ContentWidth - ui.Spacing * (TilesPerRow - 1)) / TilesPerRow;
            var cells = ui.Columns(TilesPerRow, width * TileAspect);
            // The second condition ends a short last row: seven effects make rows of 3, 3 and 1.
            for (var c = 0; c < TilesPerRow && start + c < effects.Length; c++)
            {
                var entry = effects[start + c];
                var thumbnail = (studio.Gallery.Thumbnail(entry.Name) ?? studio.Art.Thumbnail(entry.Name)) is { } path ? ui.Image(path) : null;
                if (ui.Tile(cells[c], thumbnail, entry.Title, entry.Id == selected)) SelectEffect(entry);
                if (ui.Hovered(cells[c])) ui.Tooltip($"{entry.Title} ({entry.Name})");
                ui.Mark("effect-" + entry.Name, cells[c]);
            }
        }
    }

    private void SelectEffect(EffectEntry effect) => studio.Commands.ToBridge(nameof(TalkToAndroid.SelectEffect), effect.Name);

    private void StepEffect(int step)
    {
        var all = studio.Effects.Effects;
        if (all.Count == 0) return;
        // With no effect chosen, -step cancels the step below, so stepping either way lands on the
        // first effect.
        var current = studio.State.EffectId ?? -step;
        // The id serves as an index here, so ids must match positions in the list. The remainder
        // of a negative number is negative in C#, hence the added count: with 5 effects, stepping
        // back from 0 gives -1, then 4.
        var next = all[((current + step) % all.Count + all.Count) % all.Count];
        SelectEffect(next);
    }

    private void ThemeButtons(PanelUi ui)
    {
        ui.Heading("Theme");
        var names = TalkToAndroid.ThemeNames;
        var current = studio.State.Theme;
        for (var start = 0; start < names.Count; start += 3)
        {
            var cells = ui.Columns(3, ui.ControlHeight);
            for (var c = 0; c < 3 && start + c < names.Count; c++)
            {
                var name = names[start + c];
                if (ui.Button(cells[c], name, selected: name == current)) studio.Commands.ToBridge(nameof(TalkToAndroid.SelectTheme), name);
                ui.Mark("theme-" + name, cells[c]);
            }
        }
    }

    private void NextTheme()
    {
        var names = TalkToAndroid.ThemeNames;
        // No theme, or one not in the list, gives -1, so the next one is the first; after the
        // last, the remainder wraps to the first.
        var index = studio.State.Theme is { } theme ? names.ToList().IndexOf(theme) : -1;
        studio.Commands.ToBridge(nameof(TalkToAndroid.SelectTheme), names[(index + 1) % names.Count]);
    }
}
