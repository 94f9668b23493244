using System.Globalization;
using Velora.Authoring;

namespace Velora.Desktop.Studio;

/// <summary>One effect as a person sees it: the name the host sends ("Neon_2"), its title, its category and its id.</summary>
public sealed record EffectEntry(int Id, string Name, string Title, string Category);

/// <summary>The effects in id order, grouped by category in the host's category order.</summary>
public sealed class EffectCatalogue
{
    private EffectCatalogue(IReadOnlyList<string> categories, IReadOnlyList<EffectEntry> effects)
    {
        Categories = categories;
        Effects = effects;
    }

    public IReadOnlyList<string> Categories { get; }
    public IReadOnlyList<EffectEntry> Effects { get; }

    public static EffectCatalogue From(EffectsData data) =>
        new(data.Categories, data.Effects.Select((e, id) => new EffectEntry(id, e.Name, e.Title, e.Category)).ToArray());

    /// <summary>The shipped effects, or null when their data cannot be read (the scene then reports why).</summary>
    public static EffectCatalogue? TryLoad()
    {
        try
        {
            return From(AuthoringData.Load(AuthoringData.DefaultDirectory).Effects);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public IEnumerable<EffectEntry> In(string category) => Effects.Where(e => e.Category == category);

    public EffectEntry? ById(int id) => id >= 0 && id < Effects.Count ? Effects[id] : null;

    public EffectEntry? ByName(string name) => Effects.FirstOrDefault(e => e.Name == name);

    /// <summary>
    /// What a person may type for an effect: its name ("Neon_2") or its id ("42"), as the id text the bridge's
    /// "effect" launch extra takes; null for anything else.
    /// </summary>
    public string? IdText(string typed)
    {
        typed = typed.Trim();
        if (int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return ById(number) is null ? null : number.ToString(CultureInfo.InvariantCulture);
        // Only the effects' own names: the bridge would count "Neon_9" on into the next category.
        if (ByName(typed) is null) return null;
        try
        {
            var id = TalkToAndroid.EffectIdFromName(typed, CategoryStarts());
            return ById(id) is null ? null : id.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The bridge's table: each category with the id its numbers count from.</summary>
    private EffectCount[] CategoryStarts() =>
        Categories.Select(c => new EffectCount(c, Effects.FirstOrDefault(e => e.Category == c)?.Id ?? 0)).ToArray();
}
