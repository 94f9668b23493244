using Velora.Platform.Logging;
using System.Collections.Concurrent;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    private readonly ConcurrentQueue<Action> dialogAnswers = new();
    private string? projectPath;
    /// <summary>The composition as last opened or saved; another one in the store is an unsaved change.</summary>
    private Composition? savedComposition;
    /// <summary>The next settled composition becomes the saved one: after the start, New and Open.</summary>
    private bool adoptSaved = true;
    /// <summary>The first settled composition is the start's: the project it came from is the current one again.</summary>
    private bool starting = true;
    private bool fileMenuOpen;
    private string? shownTitle;
    /// <summary>What waits for the answer to "save the changes first?".</summary>
    private Action? afterAsking;
    /// <summary>What runs once a Save As asked for by "save the changes first?" has written the file.</summary>
    private Action? afterSaving;
    private PathSheet? pathSheet;

    /// <summary>A path typed in the panel, where no file dialog is installed: for Save As.</summary>
    private sealed class PathSheet(string title, string path, Action<string> use)
    {
        public string Title { get; } = title;
        public string Path = path;
        public Action<string> Use { get; } = use;
    }

    private bool HasUnsavedChanges => savedComposition != null && !studio.State.Composition.Equals(savedComposition);

    /// <summary>A menu, a question, a sheet or the file browser is up, or a file dialog is: the rest of the panel waits.</summary>
    private bool PopupOpen => fileMenuOpen || afterAsking != null || pathSheet != null || exportSheet != null || browser != null || choosing;

    /// <summary>The project the launch opened, and what of it could not be read.</summary>
    public void Opened(string path, IReadOnlyList<string> problems)
    {
        projectPath = Path.GetFullPath(path);
        foreach (var problem in problems) studio.Messages.Add(problem);
        RememberProject(projectPath);
    }

    /// <summary>Follows the store: the saved composition once settled, and the window's title.</summary>
    private void TrackProject(Composition now)
    {
        while (dialogAnswers.TryDequeue(out var answer)) answer();
        if (adoptSaved && !editor.Busy)
        {
            savedComposition = now;
            adoptSaved = false;
            if (starting) ResumeProject();
            starting = false;
        }
        var name = projectPath is null ? "Untitled" : Path.GetFileNameWithoutExtension(projectPath);
        var title = (savedComposition != null && !now.Equals(savedComposition) ? "*" : "") + name + " – Velora";
        if (title == shownTitle) return;
        shownTitle = title;
        RaylibPanel.SetTitle(title);
    }

    private void ProjectShortcuts(PanelUi ui)
    {
        if (!ui.Ctrl) return;
        if (ui.KeyPressed(PanelKey.N)) NewProject();
        if (ui.KeyPressed(PanelKey.O)) OpenProject();
        if (ui.KeyPressed(PanelKey.S))
        {
            if (ui.Shift) SaveProjectAs();
            else SaveProject();
        }
    }

    private void FileMenuButton(PanelUi ui, PanelRect button)
    {
        if (ui.Button(button, "File", selected: fileMenuOpen)) fileMenuOpen = !fileMenuOpen;
        ui.Mark("menu-file", button);
        if (fileMenuOpen) ui.Later(() => FileMenu(ui, button));
    }

    private void FileMenu(PanelUi ui, PanelRect button)
    {
        ui.InputBlocked = false;
        var recent = studio.State.RecentProjects;
        (string Name, string Label, string Keys, Action Run)[] items =
        [
            ("file-new", "New", "Ctrl+N", NewProject),
            ("file-open", "Open…", "Ctrl+O", OpenProject),
            ("file-save", "Save", "Ctrl+S", SaveProject),
            ("file-save-as", "Save As…", "Ctrl+Shift+S", SaveProjectAs),
            .. recent.Select((path, i) => ($"recent-{i}", Path.GetFileNameWithoutExtension(path), "", (Action)(() => OpenRecent(path)))),
        ];
        var row = ui.ControlHeight;
        var width = ui.FontSize * 16;
        var gap = recent.Count > 0 ? ui.Spacing : 0;
        var box = new PanelRect(button.X, button.Bottom + 2, width, row * items.Length + gap + ui.Spacing);
        ui.Fill(box, ui.Style.Raised);
        ui.Outline(box, ui.Style.Hover, 1);
        for (var i = 0; i < items.Length; i++)
        {
            var r = new PanelRect(box.X + ui.Spacing / 2, box.Y + ui.Spacing / 2 + row * i + (i >= 4 ? gap : 0), width - ui.Spacing, row);
            var hovered = ui.Hovered(r);
            if (hovered) ui.Fill(r, ui.Style.Hover);
            ui.TextIn(r, items[i].Label, ui.Style.Text, 0, ui.Spacing);
            if (items[i].Keys.Length > 0) ui.TextIn(r, items[i].Keys, ui.Style.Muted, 1, ui.Spacing);
            if (i >= 4 && hovered) ui.Tooltip(recent[i - 4]);
            ui.Mark(items[i].Name, r);
            if (ui.Clicked(r))
            {
                fileMenuOpen = false;
                items[i].Run();
                return;
            }
        }
        if (ui.KeyPressed(PanelKey.Escape) || ui.Clicked(new PanelRect(0, 0, ui.WindowWidth, ui.WindowHeight)) && !ui.Hovered(box) && !button.Contains(ui.Mouse))
            fileMenuOpen = false;
    }

    private void NewProject() => AskBeforeLeaving(() =>
    {
        var demo = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [TalkToAndroid.backdropKey] = UIManager.BackdropBars,
            [TalkToAndroid.isFrameActive] = StoredValues.False,
            [TalkToAndroid.isOverlayActive] = StoredValues.False,
            [StudioState.WatermarkShownKey] = StoredValues.True,
            [TalkToAndroid.themeKey] = StudioStart.DemoTheme,
        };
        if (studio.Art.DemoSong is { } song) demo[TalkToAndroid.songKey] = song;
        if (studio.Art.DemoPicture is { } picture) demo[TalkToAndroid.imageKey] = picture;
        if (studio.Effects.ByName(StudioStart.DemoEffect) is { } effect) demo[TalkToAndroid.effectKey] = StoredValues.FormatInt(effect.Id);
        ChangeTo(new Composition(demo, []), null);
    });

    private void OpenProject() => AskBeforeLeaving(() =>
    {
        ChooseFile(FileKind.Project, ProjectFolder(), OpenProjectFile);
    });

    private void OpenRecent(string path) => AskBeforeLeaving(() => OpenProjectFile(path));

    /// <summary>
    /// A start without a project named goes on with the one the stored composition came from: its name is in the
    /// title, and what the store holds beyond the file shows as unsaved.
    /// </summary>
    private void ResumeProject()
    {
        if (projectPath != null || studio.State.CurrentProject is not { } path) return;
        if (ProjectFile.Load(path) is not { Composition: { } saved, Problems.Count: 0 }) return;
        projectPath = path;
        savedComposition = saved;
    }

    /// <summary>Opens a project: what of it can be used becomes the composition, and what could not is said.</summary>
    private void OpenProjectFile(string path)
    {
        var load = ProjectFile.Load(path);
        foreach (var problem in load.Problems) studio.Messages.Add(problem);
        if (load.Composition is not { } composition) return;
        ChangeTo(composition, Path.GetFullPath(path));
        RememberProject(projectPath!);
        studio.Log.Info("Project " + projectPath);
    }

    private void ChangeTo(Composition target, string? path)
    {
        editor.Open(target);
        projectPath = path;
        adoptSaved = true;
        if (path is null) ForgetCurrentProject();
    }

    private void ForgetCurrentProject()
    {
        try
        {
            studio.State.SetCurrentProject(null);
        }
        catch (IOException e)
        {
            studio.Log.Warn("The project in use could not be stored: " + e.Message);
        }
    }

    private void SaveProject()
    {
        if (projectPath is null) SaveProjectAs();
        else WriteProject(projectPath);
    }

    private void SaveProjectAs()
    {
        var suggested = projectPath ?? Path.Combine(ProjectFolder(), SuggestedName() + ProjectFile.Extension);
        if (studio.Chooser.HasDialog) ChooseWithDialog(studio.Chooser.ChooseSave(FileKind.Project, "Save the project as", suggested), WriteProjectAs);
        else pathSheet = new PathSheet("Save the project as", suggested, WriteProjectAs);
    }

    private void WriteProjectAs(string path) =>
        WriteProject(path.EndsWith(ProjectFile.Extension, StringComparison.OrdinalIgnoreCase) ? path : path + ProjectFile.Extension);

    private void WriteProject(string path)
    {
        var composition = studio.State.Composition;
        try
        {
            ProjectFile.Save(path, composition);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            studio.Messages.Add($"The project could not be saved: {e.Message}");
            afterSaving = null;
            return;
        }
        projectPath = Path.GetFullPath(path);
        savedComposition = composition;
        RememberProject(projectPath);
        studio.Log.Info("Saved project " + projectPath);
        var then = afterSaving;
        afterSaving = null;
        then?.Invoke();
    }

    /// <summary>Unsaved changes are never dropped without asking: Save, Don't save, or Cancel.</summary>
    private void AskBeforeLeaving(Action then)
    {
        if (HasUnsavedChanges) afterAsking = then;
        else then();
    }

    private void AskPopup(PanelUi ui)
    {
        ui.InputBlocked = false;
        var name = projectPath is null ? "the new composition" : Path.GetFileNameWithoutExtension(projectPath);
        var box = Modal(ui, 4.6f);
        ui.TextIn(new PanelRect(box.X, box.Y + ui.Spacing, box.Width, ui.ControlHeight), $"Save the changes to {name} first?", ui.Style.Text, 0.5f, ui.Spacing);
        ui.TextIn(new PanelRect(box.X, box.Y + ui.Spacing + ui.ControlHeight, box.Width, ui.ControlHeight), "Otherwise they are lost.", ui.Style.Muted, 0.5f, ui.Spacing);
        var buttons = ButtonRow(ui, box, 3);
        var then = afterAsking!;
        if (ui.Button(buttons[0], "Save", primary: true))
        {
            afterAsking = null;
            afterSaving = then;
            SaveProject();
        }
        ui.Mark("ask-save", buttons[0]);
        if (ui.Button(buttons[1], "Don't save"))
        {
            afterAsking = null;
            then();
        }
        ui.Mark("ask-discard", buttons[1]);
        if (ui.Button(buttons[2], "Cancel") || ui.KeyPressed(PanelKey.Escape)) afterAsking = null;
        ui.Mark("ask-cancel", buttons[2]);
    }

    private void PathPopup(PanelUi ui, PathSheet sheet)
    {
        ui.InputBlocked = false;
        var box = Modal(ui, 4.6f);
        ui.TextIn(new PanelRect(box.X, box.Y + ui.Spacing, box.Width, ui.ControlHeight), sheet.Title, ui.Style.Text, 0, ui.Padding);
        var field = new PanelRect(box.X + ui.Padding, box.Y + ui.Spacing + ui.ControlHeight * 1.2f, box.Width - 2 * ui.Padding, ui.ControlHeight);
        var entered = ui.TextField("project-path", field, ref sheet.Path, "path of the project file");
        ui.Mark("project-path", field);
        var buttons = ButtonRow(ui, box, 2);
        var ok = ui.Button(buttons[0], "OK", primary: true) || entered;
        ui.Mark("project-ok", buttons[0]);
        if (ok && sheet.Path.Trim().Length > 0)
        {
            pathSheet = null;
            sheet.Use(PathInput.Normalise(sheet.Path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
        }
        if (ui.Button(buttons[1], "Cancel") || ui.KeyPressed(PanelKey.Escape))
        {
            pathSheet = null;
            afterSaving = null;
        }
        ui.Mark("project-cancel", buttons[1]);
    }

    /// <summary>A box in the middle of the window over a dimmed rest, <paramref name="rows"/> controls high.</summary>
    private static PanelRect Modal(PanelUi ui, float rows)
    {
        ui.Fill(new PanelRect(0, 0, ui.WindowWidth, ui.WindowHeight), new Color(0, 0, 0, 0.55f), rounded: false);
        var width = Math.Min(ui.FontSize * 28, ui.WindowWidth - 2 * ui.Padding);
        var height = ui.ControlHeight * rows;
        var box = new PanelRect((ui.WindowWidth - width) / 2, (ui.WindowHeight - height) / 2, width, height);
        // The panel's own surface, so the fields and buttons on it stand out as they do in the panel.
        ui.Fill(box, ui.Style.Surface);
        ui.Outline(box, ui.Style.Hover, 1);
        return box;
    }

    private static PanelRect[] ButtonRow(PanelUi ui, PanelRect box, int count)
    {
        var width = ui.FontSize * 7;
        var y = box.Bottom - ui.ControlHeight - ui.Spacing;
        return Enumerable.Range(0, count)
            .Select(i => new PanelRect(box.Right - ui.Padding - (count - i) * width - (count - 1 - i) * ui.Spacing, y, width, ui.ControlHeight))
            .ToArray();
    }

    /// <summary>A dialog's answer arrives on a pool thread; it is used on the main thread at the next frame.</summary>
    private void ChooseWithDialog(Task<string?> dialog, Action<string> use)
    {
        choosing = true;
        dialog.ContinueWith(task =>
        {
            choosing = false;
            if (task.IsFaulted) studio.Messages.Add("The file dialog failed: " + task.Exception!.GetBaseException().Message);
            else if (task.Result is { } picked) dialogAnswers.Enqueue(() => use(picked));
            else dialogAnswers.Enqueue(() => afterSaving = null);
        });
    }

    /// <summary>The project in use is the current one and the newest of the recent ones.</summary>
    private void RememberProject(string path)
    {
        try
        {
            studio.State.AddRecentProject(path);
            studio.State.SetCurrentProject(path);
        }
        catch (IOException e)
        {
            studio.Log.Warn("The recent projects could not be stored: " + e.Message);
        }
    }

    private string ProjectFolder() =>
        projectPath is { } path ? Path.GetDirectoryName(path)! : Path.Combine(ExportDestination.VideosFolder(Environment.GetEnvironmentVariable), "Velora");

    private string SuggestedName() =>
        studio.State.Song is { } song && Path.GetFileNameWithoutExtension(song) is { Length: > 0 } name ? name : "Untitled";
}
