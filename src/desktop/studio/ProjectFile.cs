using System.Text.Json;
using System.Text.Json.Nodes;
using Velora.Platform.Prefs;

namespace Velora.Desktop.Studio;

/// <summary>A project as read: the composition, or null when nothing of it could be used, and what could not be read.</summary>
public sealed record ProjectLoad(Composition? Composition, IReadOnlyList<string> Problems);

/// <summary>
/// A project file, "*.velora": JSON holding a format number and the composition's stored entries, the stickers'
/// too, under their store keys. Paths of files in the project's folder or below (the lyrics' file too, inside their
/// stored look) are kept relative to it, so a folder moved whole still opens.
/// </summary>
public static class ProjectFile
{
    public const string Extension = ".velora";
    public const int FormatVersion = 1;

    /// <summary>Far beyond any composition: a larger file is not a project.</summary>
    private const long MostBytes = 4 << 20;

    /// <exception cref="IOException">The file could not be written; an older file of that name is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Save(string path, Composition composition)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var entries = new JsonObject();
        foreach (var (key, value) in Entries(composition).OrderBy(e => e.Key, StringComparer.Ordinal))
            entries[key] = value is int number ? JsonValue.Create(number) : JsonValue.Create(IsPathKey(key) ? Relative((string)value, folder)
                : key == WordsLayer.LyricsKey ? WithLyricsPath((string)value, p => Relative(p, folder)) : (string)value);
        var document = new JsonObject { ["format"] = FormatVersion, ["entries"] = entries };
        Directory.CreateDirectory(folder);
        var temporary = full + ".saving";
        // Written to be read by people too: "&" and accented letters stay as they are (the file is never HTML).
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        File.WriteAllText(temporary, document.ToJsonString(options) + "\n");
        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>Never throws: a file that cannot be used at all gives a null composition and the reason.</summary>
    public static ProjectLoad Load(string path)
    {
        var name = Path.GetFileName(path);
        JsonObject? entries;
        var problems = new List<string>();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Failed($"There is no project {path}.");
            if (info.Length > MostBytes) return Failed($"{name} is too large to be a Velora project; nothing was opened.");
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (root?["format"] is not JsonValue format || !format.TryGetValue<int>(out var version) || version < 1 || root["entries"] is not JsonObject found)
                return Failed($"{name} is not a Velora project; nothing was opened.");
            if (version > FormatVersion)
                problems.Add($"{name} was saved by a newer Velora (format {version}); what this version knows of it was opened.");
            entries = found;
        }
        catch (JsonException e)
        {
            return Failed($"{name} is damaged ({e.Message}); nothing was opened.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"{name} could not be read: {e.Message}");
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var store = new MemoryPreferenceStore();
        var unreadable = new List<string>();
        foreach (var (key, node) in entries)
        {
            if (key.Length == 0 || node is not JsonValue value) unreadable.Add(key);
            else if (key == TalkToAndroid.stickerCountKey && value.TryGetValue<int>(out var total)) store.SetInt(key, total);
            else if (value.TryGetValue<string>(out var text))
                store.SetString(key, IsPathKey(key) ? Absolute(text, folder) : key == WordsLayer.LyricsKey ? WithLyricsPath(text, p => Absolute(p, folder)) : text);
            else unreadable.Add(key);
        }
        if (unreadable.Count > 0) problems.Add($"{name} holds values that could not be read ({string.Join(", ", unreadable)}); they were left out.");
        return new ProjectLoad(Usable(Composition.Read(store), problems), problems);

        ProjectLoad Failed(string why) => new(null, [why]);
    }

    /// <summary>The composition without what a start could not use: files that are gone, and sticker values that are not numbers.</summary>
    private static Composition Usable(Composition read, List<string> problems)
    {
        var missing = new List<string>();
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in read.Texts)
        {
            if (IsPathKey(key) && !Exists(value)) missing.Add(value);
            else if (key == WordsLayer.LyricsKey && LyricsPath(value) is { } lyrics && !Exists(lyrics))
            {
                missing.Add(lyrics);
                texts[key] = WithLyricsPath(value, _ => null);
            }
            else texts[key] = value;
        }
        var stickers = new List<StickerEntry>();
        var badPlaces = 0;
        foreach (var sticker in read.Stickers)
        {
            if (!Exists(sticker.Path)) missing.Add(sticker.Path);
            else if (!new[] { sticker.X, sticker.Y, sticker.Scale, sticker.Rotation }.All(IsNumber)) badPlaces++;
            else stickers.Add(sticker);
        }
        if (texts.TryGetValue(TalkToAndroid.effectKey, out var effect) && !int.TryParse(effect, out _))
        {
            texts.Remove(TalkToAndroid.effectKey);
            problems.Add($"The effect '{effect}' is not one this version knows; the current effect stays.");
        }
        if (missing.Count > 0) problems.Add("These files are missing and were left out: " + string.Join(", ", missing.Distinct().Select(Path.GetFileName)) + ".");
        if (badPlaces > 0) problems.Add($"{badPlaces} sticker(s) had a placement that is not a number and were left out.");
        return new Composition(texts, stickers);
    }

    private static IReadOnlyDictionary<string, object> Entries(Composition composition)
    {
        var store = new MemoryPreferenceStore();
        composition.WriteTo(store);
        return store.Snapshot();
    }

    private static bool IsPathKey(string key) =>
        Composition.PathKeys.Contains(key)
        || key.StartsWith(TalkToAndroid.stickerKey, StringComparison.Ordinal) && key.Length > TalkToAndroid.stickerKey.Length
            && key[TalkToAndroid.stickerKey.Length..].All(char.IsAsciiDigit);

    /// <summary>"None" (no frame, no overlay) and a remote picture's address are not files and count as present.</summary>
    private static bool Exists(string value) => value == UIManager.NoLayer || value.Contains("://", StringComparison.Ordinal) || File.Exists(value);

    private static bool IsNumber(string text)
    {
        try
        {
            StoredValues.ParseFloat(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The lyrics file named in the stored lyrics (their look, as JSON), or null.</summary>
    private static string? LyricsPath(string stored)
    {
        string? path = null;
        WithLyricsPath(stored, p => path = p);
        return path;
    }

    /// <summary>The stored lyrics with their file's path mapped, or taken away where the map gives null; lyrics that cannot be read stay as they are.</summary>
    private static string WithLyricsPath(string stored, Func<string, string?> map)
    {
        try
        {
            if (JsonNode.Parse(stored) is not JsonObject o || o["path"] is not JsonValue v || !v.TryGetValue<string>(out var path)) return stored;
            if (map(path) is { } mapped) o["path"] = mapped;
            else o.Remove("path");
            return o.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return stored;
        }
    }

    private static string Relative(string value, string folder)
    {
        if (!Path.IsPathRooted(value)) return value;
        var relative = Path.GetRelativePath(folder, value);
        var outside = relative == ".." || relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative);
        return outside ? value : relative;
    }

    private static string Absolute(string value, string folder) =>
        value == UIManager.NoLayer || value.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(value) || value.Length == 0
            ? value
            : Path.GetFullPath(Path.Combine(folder, value));
}
