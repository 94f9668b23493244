using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velora.Authoring;

/// <summary>
/// Reads the effects folder: one file per effect, named after the effect ("Love_2.json" is the third effect of
/// the category Love), and the category order from categories.json. A file that cannot be read is reported with
/// its name, line and member and its effect left empty, so the other effects load and every id stays where it was.
/// </summary>
internal static partial class EffectFiles
{
    public const string Folder = "effects";
    public const string CategoriesFile = "categories.json";

    /// <summary>What an effect file holds; its name and category are the file's name.</summary>
    private sealed record EffectFile(string Title, EffectChildData[]? Children = null, string? Like = null, float[]? Tint = null);

    [GeneratedRegex(@"^(?<category>[A-Za-z][A-Za-z0-9]*)_(?<number>\d{1,3})\.json$")]
    private static partial Regex EffectFileName();

    public static EffectsData Load(string directory, JsonSerializerOptions options)
    {
        var categories = AuthoringData.Read<string[]>(Path.Combine(directory, CategoriesFile));
        var problems = new List<string>();
        var found = new Dictionary<(string Category, int Number), string>();
        foreach (var path in Directory.GetFiles(Path.Combine(directory, Folder), "*.json").Order(StringComparer.Ordinal))
        {
            var match = EffectFileName().Match(Path.GetFileName(path));
            if (!match.Success || !categories.Contains(match.Groups["category"].Value))
            {
                problems.Add($"{Folder}/{Path.GetFileName(path)}: an effect file is named <category>_<number>.json with one of the categories {string.Join(", ", categories)}; skipped.");
                continue;
            }
            found[(match.Groups["category"].Value, int.Parse(match.Groups["number"].Value))] = path;
        }

        var effects = new List<EffectData>();
        foreach (var category in categories)
        {
            var numbers = found.Keys.Where(k => k.Category == category).Select(k => k.Number).ToArray();
            var count = numbers.Length == 0 ? 0 : numbers.Max() + 1;
            for (var number = 0; number < count; number++)
            {
                var name = $"{category}_{number}";
                if (!found.TryGetValue((category, number), out var path))
                {
                    problems.Add($"{Folder}/{name}.json is missing; the effect {name} is empty.");
                    effects.Add(Empty(name, category));
                    continue;
                }
                effects.Add(ReadEffect(path, name, category, options, problems));
            }
        }
        return new EffectsData(categories, [.. effects]) { Problems = problems };
    }

    private static EffectData ReadEffect(string path, string name, string category, JsonSerializerOptions options, List<string> problems)
    {
        var shown = $"{Folder}/{Path.GetFileName(path)}";
        try
        {
            using var stream = File.OpenRead(path);
            var file = JsonSerializer.Deserialize<EffectFile>(stream, options) ?? throw new JsonException("The file holds null, not an effect.");
            if (string.IsNullOrWhiteSpace(file.Title)) throw new JsonException("An effect needs a title.");
            return new EffectData(name, file.Title, category, file.Children, file.Like, file.Tint);
        }
        catch (JsonException e)
        {
            problems.Add($"{shown}{Where(e)}: {WithoutPosition(e.Message)} The effect {name} is empty.");
        }
        catch (IOException e)
        {
            problems.Add($"{shown}: {e.Message} The effect {name} is empty.");
        }
        return Empty(name, category);
    }

    private static EffectData Empty(string name, string category) => new(name, name, category, Children: []);

    /// <summary>", line 12, member children[0].sprite.sortOrder" as far as the reader knows it.</summary>
    private static string Where(JsonException e)
    {
        var line = e.LineNumber is { } l ? $", line {l + 1}" : "";
        var member = e.Path is { Length: > 2 } p ? $", member {p.TrimStart('$', '.')}" : "";
        return line + member;
    }

    /// <summary>
    /// The reader's own messages end in the path and position, which <see cref="Where"/> already gave, and name
    /// the program's types, which mean nothing to an author.
    /// </summary>
    private static string WithoutPosition(string message)
    {
        var at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        var text = at < 0 ? message : message[..at];
        return UnknownMember().Replace(text, "There is no member '$1' here; names are case-sensitive.");
    }

    [GeneratedRegex(@"The JSON property '([^']*)' could not be mapped to any \.NET member contained in type '[^']*'\.")]
    private static partial Regex UnknownMember();
}
