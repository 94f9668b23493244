using Velora.Platform.Logging;

namespace Velora;

public sealed partial class TalkToAndroid
{
    /// <summary>"Neon_3" → the Neon category's first index + 3; stores the id and selects it.</summary>
    public void SetEffectToApply(string effectName)
    {
        Log.Info("Effect " + effectName);
        var id = EffectIdFromName(effectName, effectStart);
        Prefs.SetString(effectKey, StoredValues.FormatInt(id));
        Prefs.Save();
        uiManager.SelectEffect(id);
    }

    /// <summary>
    /// The translation alone, for hosts that turn a name into an id before it reaches the bridge. A first part that
    /// is no category counts from 0.
    /// </summary>
    /// <exception cref="FormatException">The name has no number after its "_", or the number is not an integer.</exception>
    public static int EffectIdFromName(string effectName, EffectCount[] effectStart)
    {
        var parts = effectName.Split('_');
        var start = parts[0] switch
        {
            "General" => effectStart[0].startNum,
            "Love" => effectStart[1].startNum,
            "Birthday" => effectStart[2].startNum,
            "Festival" => effectStart[3].startNum,
            "Neon" => effectStart[4].startNum,
            "Smoke" => effectStart[5].startNum,
            _ => 0,
        };
        if (parts.Length < 2) throw new FormatException($"The effect name '{effectName}' has no number.");
        return EffectId(effectName, start, StoredValues.ParseInt(parts[1]));
    }

    /// <summary>The category's first index plus the number; a sum past 32 bits is refused rather than wrapped into another id.</summary>
    private static int EffectId(string effectName, int start, int number)
    {
        var id = (long)start + number;
        if (id is < int.MinValue or > int.MaxValue)
            throw new OverflowException($"The effect name '{effectName}' gives the id {id}, which is out of range.");
        return (int)id;
    }

    /// <summary>The host's theme names, in the order of the themes they select.</summary>
    public static readonly IReadOnlyList<string> ThemeNames = ["Solo", "Solo Zoom", "Black & White", "BW Zoom", "Blinker", "Blinker Zoom"];

    public void SetThemeToApply(string newThemeName)
    {
        Log.Info("Theme " + newThemeName);
        uiManager.SelectTheme(ThemeFromName(newThemeName));
    }

    /// <summary>Exact, case-sensitive names; anything else is the blinking zoom.</summary>
    public static ThemeCategory ThemeFromName(string name) => name switch
    {
        "Solo" => ThemeCategory.Simple,
        "Solo Zoom" => ThemeCategory.SimpleZoom,
        "Black & White" => ThemeCategory.BlackWhite,
        "BW Zoom" => ThemeCategory.BWZoom,
        "Blinker" => ThemeCategory.Blinker,
        _ => ThemeCategory.BlinkerZoom,
    };
}
