using Velora.Platform.Rendering.Panel;

namespace Velora.Tests.Platform.Rendering.Panel;

/// <summary>Each character of the panel's text goes to the face that has it; one that no font has shows as a box.</summary>
public class PanelFaceTests
{
    private static bool HasKanji(int codepoint) => codepoint is '東' or '京';

    public static TheoryData<string, bool, (PanelFace, string)[]> Texts => new()
    {
        { "Zoë Ελλάδα Москва", true, [(PanelFace.Main, "Zoë Ελλάδα Москва")] },
        { "東京 song.mp3", true, [(PanelFace.Fallback, "東京"), (PanelFace.Main, " song.mp3")] },
        // An emoji the fallback font lacks is not handed to it, where it would be drawn as nothing.
        { "party 🎉東京", true, [(PanelFace.Main, "party "), (PanelFace.Missing, "🎉"), (PanelFace.Fallback, "東京")] },
        { "🎉🎂", true, [(PanelFace.Missing, "🎉🎂")] },
        // Without a fallback font, CJK is a box as well.
        { "東京 a", false, [(PanelFace.Missing, "東京"), (PanelFace.Main, " a")] },
        { "", true, [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_is_cut_into_runs_of_the_face_that_draws_them(string text, bool withFallback, (PanelFace, string)[] runs) =>
        Assert.Equal(runs, RaylibPanelFonts.Split(text, withFallback ? HasKanji : null));
}
