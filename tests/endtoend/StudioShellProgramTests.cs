using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Velora.Desktop.Studio;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>The studio as a person uses it: its exports in a child process, and its panel clicked with the real pointer.</summary>
[Collection(StudioCollection.Name)]
public sealed class StudioShellProgramTests : IDisposable
{
    private static readonly TimeSpan HandPause = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan HandStep = TimeSpan.FromMilliseconds(50);

    // The panel is driven with the real pointer and keyboard on a screen of its own, as large as the shared one: a
    // window another test opens there takes the keyboard focus and lies over the studio, and the keys and clicks
    // would go to it.
    private readonly Lazy<PrivateScreen> screen = new(() => PrivateScreen.Start(3840, 2160));

    public void Dispose()
    {
        if (screen.IsValueCreated) screen.Value.Dispose();
    }

    [NeedsFact(Need.Display)]
    public void An_export_from_the_studio_is_playable_and_a_cancelled_one_leaves_nothing()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var edit = StudioProgram.Run(
            $"TalkToAndroid SetSong {media.Song("short.mp3", 2)}\nTalkToAndroid SetImage {media.Png("p.png", 400, 300)}\nTalkToAndroid SetBackdrop #2040C0\n",
            "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.Equal(0, edit.ExitCode);

        var destination = Path.Combine(media.Folder, "out", "video.mp4");
        using (var job = ExportJob.Start(StudioProgram.StartInfo(), destination, data, showWatermark: false))
        {
            Assert.True(WaitFor(() => !job.IsRunning), "The export did not finish.");
            Assert.True(job.SavedPath == destination, string.Join("\n", job.Errors));
        }
        AssertPlayable(destination, 2);
        // The picture is 4:3; above it the video shows the stored backdrop's colour, not black bars.
        var (r, g, b) = MediaProbe.PixelAt(destination, 360, 60);
        Assert.True(Math.Abs(r - 0x20) < 16 && Math.Abs(g - 0x40) < 16 && Math.Abs(b - 0xC0) < 16, $"({r}, {g}, {b})");

        var longer = StudioProgram.Run($"TalkToAndroid SetSong {media.Song("long.mp3", 40)}\n",
            "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.Equal(0, longer.ExitCode);
        var before = Directory.GetFiles(data).ToHashSet();
        var cancelled = Path.Combine(media.Folder, "out", "cancelled.mp4");
        using (var job = ExportJob.Start(StudioProgram.StartInfo(), cancelled, data, showWatermark: true))
        {
            Assert.True(WaitFor(() => job.Fraction >= 0.05 || !job.IsRunning), "The export made no progress.");
            Assert.True(job.IsRunning, "The export ended before it could be cancelled: " + string.Join("\n", job.Errors));
            job.Cancel();
            Assert.False(job.IsRunning);
        }
        Assert.False(File.Exists(cancelled));
        Assert.Empty(Directory.GetFiles(data, "recording_*").Except(before));
    }

    /// <summary>
    /// A category tab, an effect in it, a theme, a library sticker and Export (and the sheet's Export), clicked where the panel says they are;
    /// T steps the theme on and Delete removes the new sticker.
    /// </summary>
    [NeedsFact(Need.Xvfb | Need.Xdotool)]
    public void Clicking_through_the_panel_stores_the_choices_and_exports()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var videos = Path.Combine(media.Folder, "videos");
        var mapFile = Path.Combine(media.Folder, "ui.json");
        using var studio = Launch(media, data, videos, mapFile, out var stderr);
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", studio.Id.ToString()).Split('\n')[0];
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up.");
            bool Logged(string text)
            {
                lock (stderr) return stderr.ToString().Contains(text, StringComparison.Ordinal);
            }
            // Each step waits for what it changes (the panel, the log, the store) before the next one.
            Click(window, mapFile, "tab-Neon");
            Click(window, mapFile, "effect-Neon_2");
            Assert.True(WaitFor(() => Logged(" INFO Effect Neon_2")), "The effect was not chosen.");
            Click(window, mapFile, "theme-BW Zoom");
            Assert.True(WaitFor(() => Logged(" INFO Theme BW Zoom")), "The theme was not chosen.");
            Press("t");   // the next theme after "BW Zoom"
            Assert.True(WaitFor(() => Logged(" INFO Theme Blinker")), "T did not step the theme on.");
            Click(window, mapFile, "sticker-star");
            // A new sticker is selected once it has loaded, and it is stored then.
            Assert.True(WaitFor(() => Stored(data)?.TryGetProperty("STICKER_NAME0", out _) == true), "The library sticker was not made.");
            Press("Delete");
            Assert.True(WaitFor(() => Stored(data)?.GetProperty("TOTAL_STICKER_COUNT").GetInt32() == -1), "Delete did not remove the sticker.");
            Click(window, mapFile, "export");
            Click(window, mapFile, "export-start");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("saved")), "The export did not end with a saved video.");
        }
        finally { Stop(studio); }
        string log;
        lock (stderr) log = stderr.ToString();
        Assert.True(studio.ExitCode == 0, log);

        var stored = Stored(data)!.Value;
        Assert.True(stored.TryGetProperty("EFFECT_NAME", out var effect) && stored.TryGetProperty("THEME_NAME", out _), log);
        Assert.Equal(EffectCatalogue.TryLoad()!.IdText("Neon_2"), effect.GetString());
        Assert.Equal("Blinker", stored.GetProperty("THEME_NAME").GetString());
        Assert.True(stored.TryGetProperty("STICKER_NAME0", out _), log);
        Assert.Equal(-1, stored.GetProperty("TOTAL_STICKER_COUNT").GetInt32());
        var exported = Assert.Single(Directory.GetFiles(Path.Combine(videos, "Velora"), "song *.mp4"));
        AssertPlayable(exported, 2);
    }

    /// <summary>
    /// A tap (press and release with no pause, as a touchpad sends) picks a theme. A quick Ctrl+E during an export
    /// is refused with a note, which goes when the export has ended. Closing the window while an export runs asks
    /// first; keeping it lets the video be saved, and a close with nothing running ends the program.
    /// </summary>
    [NeedsFact(Need.Xvfb | Need.Xdotool)]
    public void A_tap_picks_a_theme_and_closing_during_an_export_asks_first()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var videos = Path.Combine(media.Folder, "videos");
        var mapFile = Path.Combine(media.Folder, "ui.json");
        var start = StudioProgram.StartInfo();
        // Long enough that the export is still running when the window is asked to close.
        foreach (var a in new[] { "--data-dir", data, "--song", media.Song("song.mp3", 60), "--image", media.Png("p.png", 720, 1280) })
            start.ArgumentList.Add(a);
        start.Environment["VELORA_UI_MAP"] = mapFile;
        start.Environment["XDG_VIDEOS_DIR"] = videos;
        start.Environment["DISPLAY"] = screen.Value.Display;
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var studio = Process.Start(start)!;
        var stderr = new System.Text.StringBuilder();
        studio.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        studio.BeginErrorReadLine();
        _ = studio.StandardOutput.ReadToEndAsync();
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", studio.Id.ToString()).Split('\n')[0];
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up.");
            Tap(window, mapFile, "theme-Black & White");
            Assert.True(WaitFor(() => Stored(data)?.TryGetProperty("THEME_NAME", out var t) == true && t.GetString() == "Black & White"),
                "A tap on the theme did not pick it.");

            Tap(window, mapFile, "export");
            Tap(window, mapFile, "export-start");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("cancel")), "The export did not start.");
            Assert.False(Map(mapFile).ContainsKey("message"));
            QuickChord("ctrl", "e");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("message")), "Ctrl+E during the export was not refused with a note.");
            WindowCloseRequest.Send(screen.Value.Display, ulong.Parse(window));
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("keep-exporting")), "Closing during the export did not ask first.");
            Assert.True(Map(mapFile).ContainsKey("quit"));
            Tap(window, mapFile, "keep-exporting");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("saved")), "The export that was kept did not end with a saved video.");
            Assert.True(WaitFor(() => !Map(mapFile).ContainsKey("message")), "The note that an export is running outlived it.");
            Assert.False(studio.HasExited, "The program ended although the export was kept.");

            WindowCloseRequest.Send(screen.Value.Display, ulong.Parse(window));
            Assert.True(studio.WaitForExit(Patience.Long), "A close with nothing running did not end the program.");
        }
        finally
        {
            if (!studio.HasExited) studio.Kill(true);
        }
        string log;
        lock (stderr) log = stderr.ToString();
        Assert.True(studio.ExitCode == 0, log);
        AssertPlayable(Assert.Single(Directory.GetFiles(Path.Combine(videos, "Velora"), "song *.mp4")), 60);
    }

    /// <summary>
    /// The export sheet, as a person fills it in: High, a name of their own (taken already, so a number is added),
    /// and Export; the video is 1080×1920 and plays, and the next sheet opens on High again.
    /// </summary>
    [NeedsFact(Need.Xvfb | Need.Xdotool)]
    public void The_export_sheet_exports_at_the_chosen_quality_under_the_typed_name_and_remembers_the_quality()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var videos = Path.Combine(media.Folder, "videos");
        Directory.CreateDirectory(Path.Combine(videos, "Velora"));
        File.WriteAllText(Path.Combine(videos, "Velora", "party.mp4"), "taken");
        var mapFile = Path.Combine(media.Folder, "ui.json");
        using var studio = Launch(media, data, videos, mapFile, out var stderr);
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", studio.Id.ToString()).Split('\n')[0];
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up.");
            Click(window, mapFile, "export");
            Click(window, mapFile, "quality-High");
            Click(window, mapFile, "export-name");
            Press("ctrl+a");
            Xdotool("type", "--delay", "60", "party");
            Click(window, mapFile, "export-start");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("saved")), "The export did not end with a saved video.");
            Click(window, mapFile, "export");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export-cancel")), "The sheet did not open again.");
        }
        finally
        {
            Stop(studio);
        }
        string log;
        lock (stderr) log = stderr.ToString();
        Assert.True(studio.ExitCode == 0, log);

        var exported = Path.Combine(videos, "Velora", "party (2).mp4");
        Assert.True(File.Exists(exported), log);
        Assert.Equal("taken", File.ReadAllText(Path.Combine(videos, "Velora", "party.mp4")));
        AssertPlayable(exported, 2);
        var video = MediaProbe.Streams(exported).GetProperty("streams").EnumerateArray().Single(s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal((1080, 1920), (video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32()));
        var stored = Stored(data)!.Value;
        Assert.Equal("High", stored.GetProperty(StudioState.ExportQualityKey).GetString());
        Assert.Equal(Path.Combine(videos, "Velora"), stored.GetProperty(StudioState.ExportFolderKey).GetString());
    }

    /// <summary>
    /// Save As by the File menu, with the keyboard typing the path; the title names the project and marks a change,
    /// Ctrl+Z takes the change back, and the next start goes on with the project and lists it as recent.
    /// </summary>
    [NeedsFact(Need.Xvfb | Need.Xdotool)]
    public void A_project_saved_from_the_menu_names_the_window_marks_changes_and_comes_back_at_the_next_start()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var project = Path.Combine(media.Folder, "party.velora");
        var bin = NoDialogs(media);
        var mapFile = Path.Combine(media.Folder, "ui.json");
        using (var studio = Launch(media, data, Path.Combine(media.Folder, "videos"), mapFile, out _, path: bin))
        {
            try
            {
                var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", studio.Id.ToString()).Split('\n')[0];
                Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up.");
                Assert.True(WaitFor(() => Title(window) == "Untitled – Velora"), Title(window));
                Click(window, mapFile, "menu-file");
                Click(window, mapFile, "file-save-as");
                Click(window, mapFile, "project-path");
                Press("ctrl+a");
                Xdotool("type", "--delay", "30", project[..^".velora".Length]);
                Press("Return");
                Assert.True(WaitFor(() => File.Exists(project) && Title(window) == "party – Velora"), Title(window));

                Click(window, mapFile, "theme-Blinker");
                Assert.True(WaitFor(() => Title(window) == "*party – Velora"), Title(window));
                Press("ctrl+z");
                Assert.True(WaitFor(() => Title(window) == "party – Velora"), Title(window));
            }
            finally
            {
                Stop(studio);
            }
        }
        Assert.Equal(StudioStart.DemoTheme, ProjectFile.Load(project).Composition!.Theme);

        File.Delete(mapFile);
        using var again = Launch(media, data, Path.Combine(media.Folder, "videos"), mapFile, out _, path: bin);
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", again.Id.ToString()).Split('\n')[0];
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up again.");
            Assert.True(WaitFor(() => Title(window) == "party – Velora"), Title(window));
            Click(window, mapFile, "menu-file");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("recent-0")), "The project is not among the recent ones.");
        }
        finally
        {
            Stop(again);
        }
    }

    /// <summary>A folder for the PATH with only the media tools on it: no zenity, kdialog or anything else.</summary>
    private static string NoDialogs(MediaFiles media)
    {
        var bin = Path.Combine(media.Folder, "bin");
        Directory.CreateDirectory(bin);
        foreach (var tool in new[] { "ffmpeg", "ffprobe" }) File.CreateSymbolicLink(Path.Combine(bin, tool), Path.Combine("/usr/bin", tool));
        return bin;
    }

    private string Title(string window) => Xdotool("getwindowname", window);

    /// <summary>
    /// With no zenity, kdialog or portal on the PATH, Choose… opens the panel's browser: a typed folder shows its
    /// subfolders and songs only, and a song picked there loads and is stored.
    /// </summary>
    [NeedsFact(Need.Xvfb | Need.Xdotool)]
    public void Without_a_file_dialog_choose_opens_the_panels_browser_and_a_song_picked_there_loads()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var music = Path.Combine(media.Folder, "music");
        Directory.CreateDirectory(Path.Combine(music, "live"));
        var picked = media.Song("picked.mp3", 1);
        File.Move(picked, Path.Combine(music, "picked.mp3"));
        File.WriteAllText(Path.Combine(music, "notes.txt"), "not a song");
        var bin = NoDialogs(media);
        var mapFile = Path.Combine(media.Folder, "ui.json");
        using var studio = Launch(media, data, Path.Combine(media.Folder, "videos"), mapFile, out var stderr, path: bin);
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", studio.Id.ToString()).Split('\n')[0];
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up.");
            Click(window, mapFile, "choose-song");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("browser-path")), "Choose… opened no browser.");
            Click(window, mapFile, "browser-path");
            Press("ctrl+a");
            Xdotool("type", "--delay", "30", music);
            Press("Return");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("browser-entry-picked.mp3")), "The typed folder's song is not listed.");
            var listed = Map(mapFile).Keys.Where(k => k.StartsWith("browser-entry-", StringComparison.Ordinal)).Order().ToArray();
            Assert.Equal(["browser-entry-live", "browser-entry-picked.mp3"], listed);
            Click(window, mapFile, "browser-entry-picked.mp3");
            Click(window, mapFile, "browser-ok");
            Assert.True(WaitFor(() => !Map(mapFile).ContainsKey("browser-path")), "The browser did not close.");
            // A song is stored once it has loaded.
            Assert.True(WaitFor(() => Stored(data)?.GetProperty("MP3_PATH").GetString() == Path.Combine(music, "picked.mp3")), "The song was not loaded.");
        }
        finally
        {
            Stop(studio);
        }
        string log;
        lock (stderr) log = stderr.ToString();
        Assert.True(studio.ExitCode == 0, log);
        Assert.Equal(music, Stored(data)!.Value.GetProperty(StudioState.RecentPlacesKey).GetString());
    }

    /// <summary>The studio on a 2 s song and a picture, its panel's map in <paramref name="mapFile"/>, its log gathered.</summary>
    private Process Launch(MediaFiles media, string data, string videos, string mapFile, out System.Text.StringBuilder stderr,
        string? path = null)
    {
        var start = StudioProgram.StartInfo();
        if (path != null) start.Environment["PATH"] = path;
        foreach (var a in new[] { "--data-dir", data, "--song", media.Song("song.mp3", 2), "--image", media.Png("p.png", 720, 960) })
            start.ArgumentList.Add(a);
        start.Environment["VELORA_UI_MAP"] = mapFile;
        start.Environment["XDG_VIDEOS_DIR"] = videos;
        start.Environment["DISPLAY"] = screen.Value.Display;
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        var studio = Process.Start(start)!;
        var log = stderr = new System.Text.StringBuilder();
        studio.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        studio.BeginErrorReadLine();
        _ = studio.StandardOutput.ReadToEndAsync();
        return studio;
    }

    /// <summary>Asked to stop as a desktop asks, and killed only when it does not.</summary>
    private static void Stop(Process studio)
    {
        using (var term = Process.Start("kill", ["-TERM", studio.Id.ToString()])) term.WaitForExit();
        if (!studio.WaitForExit(Patience.Long)) studio.Kill(true);
    }

    /// <summary>A press and release with no pause between them, on a control where the panel says it is.</summary>
    private void Tap(string window, string mapFile, string control)
    {
        Assert.True(WaitFor(() => Map(mapFile).ContainsKey(control)), $"The panel shows no '{control}'.");
        // A finger comes to rest before it taps: the window takes a tap only once a frame has seen the pointer in it,
        // and the program shows nothing a script could wait for there. This is that hand's pace, not a wait for a result.
        // A control that moved meanwhile (the layout after a choice) is followed, as an eye would.
        int[]? r = null;
        for (var moves = 0; Map(mapFile).GetValueOrDefault(control) is { } now && (r == null || !now.SequenceEqual(r)); moves++)
        {
            Assert.True(moves < 20, $"'{control}' does not stay in one place.");
            r = now;
            Xdotool("mousemove", "--window", window, (r[0] + r[2] / 2).ToString(), (r[1] + r[3] / 2).ToString());
            Thread.Sleep(HandPause);
        }
        Assert.True(r != null, $"The panel no longer shows '{control}'.");
        Xdotool("click", "1");
    }

    /// <summary>
    /// A text typed into the Words section and added, its face chosen, then deleted, each read back from the store
    /// as a host would.
    /// </summary>
    [NeedsFact(Need.Xvfb | Need.Xdotool | Need.WordFonts)]
    public void Texts_are_added_styled_and_deleted_from_the_words_section()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var mapFile = Path.Combine(media.Folder, "ui.json");
        using var studio = Launch(media, data, Path.Combine(media.Folder, "videos"), mapFile, out var stderr);
        string? Texts() => Stored(data)?.TryGetProperty(WordsLayer.ItemsKey, out var t) == true ? t.GetString() : null;
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", studio.Id.ToString()).Split('\n')[0];
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up.");
            Click(window, mapFile, "words-new");
            Xdotool("type", "--delay", "80", "Happy day");
            Press("Return");
            Assert.True(WaitFor(() => Texts()?.Contains("\"text\":\"Happy day\"") == true), $"The text was not added: {Texts()}");
            Click(window, mapFile, "words-font-0-Script");
            Assert.True(WaitFor(() => Texts()?.Contains("\"font\":\"script\"") == true), $"The face was not chosen: {Texts()}");
            Click(window, mapFile, "words-delete-0");
            Assert.True(WaitFor(() => Texts() == "[]"), $"The text was not deleted: {Texts()}");
        }
        finally { Stop(studio); }
        lock (stderr) Assert.True(studio.ExitCode == 0, stderr.ToString());
    }

    /// <summary>
    /// A text on the preview handled with the real pointer as a sticker is: selected, resized and turned by its
    /// handles, the turn undone with the Undo button, dropped on the dustbin and brought back, deleted with its
    /// button and brought back, and deleted with the Delete key; and the lyrics box dragged higher. Each step is read back from the store as a host would.
    /// </summary>
    [NeedsFact(Need.Xvfb | Need.Xdotool | Need.WordFonts)]
    public void A_text_is_resized_turned_binned_and_deleted_on_the_preview_with_undo_and_the_lyrics_box_is_dragged()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var mapFile = Path.Combine(media.Folder, "ui.json");
        var lyrics = media.Bytes("song.lrc", "[00:00.00]Sing along with me\n"u8.ToArray());
        using var studio = Launch(media, data, Path.Combine(media.Folder, "videos"), mapFile, out var stderr);
        System.Text.Json.Nodes.JsonObject? Text()
        {
            var stored = Stored(data)?.TryGetProperty(WordsLayer.ItemsKey, out var t) == true ? t.GetString() : null;
            return stored is null ? null : System.Text.Json.Nodes.JsonNode.Parse(stored)!.AsArray().FirstOrDefault()?.AsObject();
        }
        float Number(System.Text.Json.Nodes.JsonObject? item, string key) => item?[key]?.GetValue<float>() ?? float.NaN;
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", studio.Id.ToString()).Split('\n')[0];
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("export")), "The panel did not come up.");
            Click(window, mapFile, "words-new");
            Xdotool("type", "--delay", "80", "Hi there");
            Press("Return");
            Assert.True(WaitFor(() => Text()?["text"]?.GetValue<string>() == "Hi there"), "The text was not added.");

            Tap(window, mapFile, "text-0");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("text-resize")), "A tap on the text did not select it.");
            var centre = Centre(mapFile, "text-selected");
            var grip = Centre(mapFile, "text-resize");
            DragAlong(window, [.. Enumerable.Range(0, 7).Select(i => centre + (grip - centre) * (1 + 0.5f * i / 6))]);
            Assert.True(WaitFor(() => Number(Text(), "size") > 95), $"An outward drag of the resize handle did not grow the text: {Text()}");

            centre = Centre(mapFile, "text-selected");
            var handle = Centre(mapFile, "text-turn");
            // A quarter turn clockwise as seen on the screen, whose y runs down.
            DragAlong(window, [.. Enumerable.Range(0, 9).Select(i => centre + Vector2.Transform(handle - centre, Matrix3x2.CreateRotation(MathF.PI / 2 * i / 8)))]);
            Assert.True(WaitFor(() => Math.Abs(Number(Text(), "turn") + 90) < 10), $"A clockwise quarter turn of the handle did not turn the text by -90°: {Text()}");
            var size = Number(Text(), "size");

            Tap(window, mapFile, "undo");
            Assert.True(WaitFor(() => Number(Text(), "turn") == 0), $"Undo did not put the turn back: {Text()}");
            Assert.Equal(size, Number(Text(), "size"));

            DragAlong(window, Centre(mapFile, "text-0"), Centre(mapFile, "preview"), Centre(mapFile, "dustbin"));
            Assert.True(WaitFor(() => Text() is null), $"The text dropped on the dustbin was not removed: {Text()}");
            Tap(window, mapFile, "undo");
            Assert.True(WaitFor(() => Number(Text(), "size") == size), $"Undo did not bring the binned text back: {Text()}");

            Tap(window, mapFile, "text-0");
            Tap(window, mapFile, "text-delete");
            Assert.True(WaitFor(() => Text() is null), $"The delete button did not remove the text: {Text()}");
            Tap(window, mapFile, "undo");
            Assert.True(WaitFor(() => Text() is not null), "Undo did not bring the deleted text back.");
            Tap(window, mapFile, "text-0");
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("text-selected")), "A tap on the text did not select it.");
            Press("Delete");
            Assert.True(WaitFor(() => Text() is null), $"The Delete key did not remove the selected text: {Text()}");

            studio.StandardInput.WriteLine($"Words SetLyrics {lyrics}");
            studio.StandardInput.Flush();
            Assert.True(WaitFor(() => Map(mapFile).ContainsKey("lyrics-box")), "The lyrics line did not show.");
            var box = Centre(mapFile, "lyrics-box");
            DragAlong(window, box, box + new Vector2(0, -60), box + new Vector2(0, -120));
            double LyricsY() => Stored(data)?.TryGetProperty(WordsLayer.LyricsKey, out var l) == true
                ? System.Text.Json.Nodes.JsonNode.Parse(l.GetString()!)!["y"]!.GetValue<double>() : double.NaN;
            Assert.True(WaitFor(() => LyricsY() > LyricsLook.Default.Y + 0.5), $"The lyrics box was not moved up: {LyricsY()}");
        }
        finally { Stop(studio); }
        lock (stderr) Assert.True(studio.ExitCode == 0, stderr.ToString());
    }

    /// <summary>Where the panel says a control's centre is, in window pixels.</summary>
    private static Vector2 Centre(string mapFile, string control)
    {
        Assert.True(WaitFor(() => Map(mapFile).ContainsKey(control), TimeSpan.FromSeconds(10)), $"The map has no '{control}'.");
        var r = Map(mapFile)[control];
        return new Vector2(r[0] + r[2] / 2f, r[1] + r[3] / 2f);
    }

    /// <summary>
    /// A press on the first point, a move through the others, and a release on the last, at a hand's pace: the hand
    /// rests before it presses, after it presses and before it lets go, so the window sees the press on the control
    /// and the pointer at the drop; steps a busy window merges still end where they should.
    /// </summary>
    private void DragAlong(string window, params Vector2[] path)
    {
        string[] At(Vector2 p) => ["mousemove", "--window", window, ((int)MathF.Round(p.X)).ToString(), ((int)MathF.Round(p.Y)).ToString()];
        Xdotool(At(path[0]));
        Thread.Sleep(HandPause);
        Xdotool("mousedown", "1");
        Thread.Sleep(HandPause);
        foreach (var p in path.Skip(1))
        {
            Xdotool(At(p));
            Thread.Sleep(HandStep);
        }
        Thread.Sleep(HandPause);
        Xdotool("mouseup", "1");
    }

    /// <summary>
    /// A control below the panel's fold is scrolled to with the wheel, as a person would, then tapped. Each wheel step
    /// is waited for in the map (which is written when something moved), so no step is still on its way to move
    /// the control when it is pressed. A control that comes with the last choice (a tab's effects) shows a frame or
    /// two later, and a slow frame may bring it only once the wheel has taken it above the fold: where the panel
    /// scrolls no further, the wheel turns the other way, so a control that is there is always reached.
    /// </summary>
    private void Click(string window, string mapFile, string control)
    {
        WaitFor(() => Map(mapFile).ContainsKey(control), TimeSpan.FromSeconds(1));
        var wheel = "5";   // down
        var searching = Stopwatch.StartNew();
        while (!Map(mapFile).ContainsKey(control))
        {
            Assert.True(searching.Elapsed < Patience.Long, $"The panel shows no '{control}'.");
            var before = MapText(mapFile);
            var body = Map(mapFile)["export"];
            Xdotool("mousemove", "--window", window, (body[0] + body[2] / 2).ToString(), (body[1] - body[3]).ToString(), "click", wheel);
            if (!WaitFor(() => MapText(mapFile) != before, TimeSpan.FromSeconds(5))) wheel = wheel == "5" ? "4" : "5";
        }
        Tap(window, mapFile, control);
    }

    /// <summary>Typed to the window under the pointer (a synthetic event sent to a window is ignored); the panel reads presses from raylib's queue, so a quick one counts.</summary>
    private void Press(string key) => Xdotool("key", key);

    /// <summary>
    /// A modifier held for some frames and let go with the key in one burst, as fast fingers do: the key and the
    /// modifier's release arrive in the same frame.
    /// </summary>
    private void QuickChord(string modifier, string key)
    {
        Xdotool("keydown", modifier);
        Thread.Sleep(150);
        Xdotool("key", "--delay", "0", key, "keyup", modifier);
    }

    /// <summary>The stored composition, read by a second run of the program as a host would; none before the first save.</summary>
    private static JsonElement? Stored(string data)
    {
        if (!File.Exists(Path.Combine(data, "preferences.db"))) return null;
        var dump = StudioProgram.Run("", "--dump-prefs", "--data-dir", data);
        return dump.StdoutLines.Length == 1 ? JsonDocument.Parse(dump.StdoutLines[0]).RootElement : null;
    }

    private static Dictionary<string, int[]> Map(string mapFile) =>
        MapText(mapFile) is { Length: > 0 } text ? JsonSerializer.Deserialize<Dictionary<string, int[]>>(text)! : [];

    /// <summary>The map as the program last wrote it (it replaces the file whole); empty before the first.</summary>
    private static string MapText(string mapFile)
    {
        try
        {
            return File.Exists(mapFile) ? File.ReadAllText(mapFile) : "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    private string Xdotool(params string[] args) => screen.Value.Xdotool(args).Trim();

    private static void AssertPlayable(string path, double seconds)
    {
        var probe = MediaProbe.Streams(path);
        // Sorted, so the order of the streams in the file does not matter, but a second stream of
        // either kind fails.
        var kinds = probe.GetProperty("streams").EnumerateArray().Select(s => s.GetProperty("codec_type").GetString()!).Order().ToArray();
        Assert.Equal(["audio", "video"], kinds);
        // The probe gives the duration as text with a decimal point, whatever the machine's
        // culture.
        var duration = double.Parse(probe.GetProperty("format").GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // Encoding rounds the end to whole frames, so a two-second song may give 1.8 to 2.5
        // seconds.
        Assert.InRange(duration, seconds - 0.2, seconds + 0.5);
    }


    private static bool WaitFor(Func<bool> condition, TimeSpan? patience = null) => Patience.Until(condition, patience, 100);
}
