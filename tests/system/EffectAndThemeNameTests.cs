/*
 * Checks how effect and theme names received by the bridge become an effect id or a theme filter,
 * and what is stored under their keys. Effect names are split into a group and a number, and the
 * number is added to the group's start. Tests that expect no change look at the visible effects,
 * the stored keys and the host's calls together.
 */
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

[Collection(StudioCollection.Name)]
public class EffectAndThemeNameTests
{
    /// <summary>
    /// Neon starts at 20, so Neon_3 gives 23. Text after a second underscore is ignored, and spaces
    /// and a plus sign around the number are accepted: Birthday starts at 10 and gives 11.
    /// </summary>
    [Theory]
    [InlineData("Neon_3", 23)]
    [InlineData("General_0", 0)]
    [InlineData("Smoke_4", 29)]
    [InlineData("Other_5", 5)]
    [InlineData("Love_2_b", 7)]
    [InlineData("Birthday_ +1 ", 11)]
    public void An_effect_name_selects_and_stores_its_id(string name, int id)
    {
        using var studio = new Studio();
        studio.Bridge.SelectEffect(name);
        Assert.Equal([id], studio.VisibleEffects());
        Assert.Equal(id.ToString(), studio.Prefs.GetString(TalkToAndroid.effectKey));
        Assert.Contains(studio.World.Log.Entries, e => e.Text == "Effect " + name);
    }

    /// <summary>
    /// No number, no digits, no underscore, a sum beyond int and a number beyond int: the exception
    /// reaches the caller before anything is shown, stored or sent.
    /// </summary>
    [Theory]
    [InlineData("Neon")]
    [InlineData("Neon_x")]
    [InlineData("")]
    [InlineData("Neon_2147483647")]
    [InlineData("Neon_99999999999")]
    public void A_malformed_effect_name_only_logs(string name)
    {
        using var studio = new Studio();
        Assert.ThrowsAny<Exception>(() => studio.Bridge.SelectEffect(name));
        Assert.Empty(studio.VisibleEffects());
        Assert.False(studio.Prefs.HasKey(TalkToAndroid.effectKey));
        Assert.Empty(studio.Host.Calls);
    }

    /// <summary>
    /// With 30 effects the last valid id is 29, so 30 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(-1)]
    public void An_effect_id_outside_the_list_is_stored_and_reported(int id)
    {
        using var studio = new Studio();
        // Shows effect 0 first, so that there is a visible selection to keep.
        studio.Bridge.SelectEffect("General_0");
        studio.Bridge.SelectEffect("Other_" + id);
        Assert.Equal(id.ToString(), studio.Prefs.GetString(TalkToAndroid.effectKey));
        Assert.StartsWith("Effect Error ", Assert.Single(studio.Host.Errors));
        Assert.Equal([0], studio.VisibleEffects()); // nothing changed
    }

    /// <summary>
    /// Matching is case-sensitive: solo is not Solo and ends as BlinkerZoom. The preference keeps
    /// the received text, not the theme it led to.
    /// </summary>
    [Theory]
    [InlineData("Solo", ThemeCategory.Simple)]
    [InlineData("Solo Zoom", ThemeCategory.SimpleZoom)]
    [InlineData("Black & White", ThemeCategory.BlackWhite)]
    [InlineData("BW Zoom", ThemeCategory.BWZoom)]
    [InlineData("Blinker", ThemeCategory.Blinker)]
    [InlineData("Blinker Zoom", ThemeCategory.BlinkerZoom)]
    [InlineData("solo", ThemeCategory.BlinkerZoom)]
    [InlineData("", ThemeCategory.BlinkerZoom)]
    public void A_theme_name_sets_the_filter_and_is_stored_as_received(string name, ThemeCategory theme)
    {
        using var studio = new Studio();
        studio.Bridge.SelectTheme(name);
        Assert.Equal(theme, studio.Controller.analyzer.currentThemeFilter);
        Assert.Equal(name, studio.Prefs.GetString(TalkToAndroid.themeKey));
    }
}
