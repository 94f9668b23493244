/*
 * Offers undo and redo by button and by keyboard, both acting on the one CompositionEditor that
 * the editor property creates on first use.
 */
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    private CompositionEditor? editorField;

    /// <summary>
    /// Built on first access because a field initializer cannot pass the instance method
    /// SetWatermarkShown; later accesses return the same object.
    /// </summary>
    private CompositionEditor editor =>
        editorField ??= new CompositionEditor(studio.Commands, studio.State, studio.Controller, studio.Effects, SetWatermarkShown);

    private void HistoryShortcuts(PanelUi ui)
    {
        if (!ui.Ctrl) return;
        // Ctrl+Z undoes and Ctrl+Shift+Z redoes.
        if (ui.KeyPressed(PanelKey.Z, repeat: true))
        {
            if (ui.Shift) editor.Redo();
            else editor.Undo();
        }
        if (ui.KeyPressed(PanelKey.Y, repeat: true)) editor.Redo();
    }

    private void HistoryButtons(PanelUi ui, PanelRect undo, PanelRect redo)
    {
        if (ui.Button(undo, "Undo", enabled: editor.CanUndo)) editor.Undo();
        ui.Mark("undo", undo);
        if (ui.Hovered(undo)) ui.Tooltip("Undo the last change (Ctrl+Z)");
        if (ui.Button(redo, "Redo", enabled: editor.CanRedo)) editor.Redo();
        ui.Mark("redo", redo);
        if (ui.Hovered(redo)) ui.Tooltip("Redo what was undone (Ctrl+Shift+Z or Ctrl+Y)");
    }
}
