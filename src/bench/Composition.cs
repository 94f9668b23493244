using Velora.Authoring;

namespace Velora.Bench;

/// <summary>What the benchmarks play: a song, a picture, an effect by name ("Neon_0") and a theme, as the host sends them.</summary>
public sealed record Composition(string Song, string Picture, string Effect, string Theme = Composition.BlinkerZoom)
{
    public const string BlinkerZoom = "Blinker Zoom";

    /// <summary>The editing start's host commands, in the order a host sends them.</summary>
    public IReadOnlyList<(string Operation, string Argument)> Commands() =>
    [
        (nameof(TalkToAndroid.SetSong), Song),
        (nameof(TalkToAndroid.SetImage), Picture),
        (nameof(TalkToAndroid.SelectEffect), Effect),
        (nameof(TalkToAndroid.SelectTheme), Theme),
    ];

    /// <summary>The same commands as lines for the program's stdin.</summary>
    public IEnumerable<string> CommandLines() =>
        Commands().Select(c => $"{SceneBuilder.BridgeObjectName} {c.Operation} {c.Argument}");

    /// <summary>The name the host selects effect <paramref name="id"/> by: its category and its place in it.</summary>
    public static string EffectName(IReadOnlyList<EffectCount> categories, int id)
    {
        var category = categories.Where(c => c.startNum <= id).MaxBy(c => c.startNum);
        if (category == default) throw new ArgumentOutOfRangeException(nameof(id), id, "No effect category holds this effect.");
        return $"{category.name}_{id - category.startNum}";
    }
}
