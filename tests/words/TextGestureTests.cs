using System.Numerics;
using Velora.Tests.Support;

namespace Velora.Tests.Words;

/// <summary>Texts moved and turned on the preview with pointer events injected into the UI routing, on the virtual clock.</summary>
[Collection(StudioCollection.Name)]
public sealed class TextGestureTests
{
    private static (StickerStudio S, WordsLayer Words) WithText(string text = "Happy birthday")
    {
        var s = new StickerStudio();
        var words = s.Studio.Bridge.words!;
        words.AddText(text);
        s.Frame();
        return (s, words);
    }

    private static Vector2 Area(WordsLayer words, int i) => StickerStudio.OnScreen(words.handleParent.Object.Children[i]);

    private static Vector2 StoredPlace(StickerStudio s)
    {
        var item = WordsJson.Apply(TextItem.New("x"), WordsJson.Parse(((System.Text.Json.Nodes.JsonArray)System.Text.Json.Nodes.JsonNode.Parse(s.Prefs.GetString(WordsLayer.ItemsKey)!)!)[0]!.ToJsonString()));
        return item.Place;
    }

    /// <summary>Targets in world units; beyond the move area the text stops at its edge, as a sticker does.</summary>
    [NeedsTheory(Need.WordFonts)]
    [InlineData(1.2f, -2.5f, 1.2f, -2.5f)]
    [InlineData(9f, -20f, 3f, -6f)]
    public void A_drag_moves_the_text_with_the_pointer_and_its_end_stores_the_place(float toX, float toY, float x, float y)
    {
        var (s, words) = WithText();
        using var _ = s;
        s.Gesture(Area(words, 0), s.ScreenOf(new Vector2(0.5f, 0.5f)), s.ScreenOf(new Vector2(toX, toY)));

        var root = s.Studio.World.Scene.Find("WordItems")!.Children[0].Transform.LocalPosition;
        foreach (var at in new[] { words.Items[0].Place, StoredPlace(s), new Vector2(root.X, root.Y) })
            Assert.True(Vector2.Distance(new Vector2(x, y), at) < 1e-3f, $"{at} is not ({x}, {y})");
        Assert.True(Vector2.Distance(s.ScreenOf(new Vector2(x, y)), Area(words, 0)) < 0.5f, "The area stays over its text.");
    }

    [NeedsFact(Need.WordFonts)]
    public void A_press_shows_the_turn_handle_a_drag_of_it_turns_the_text_and_the_empty_preview_hides_it()
    {
        var (s, words) = WithText();
        using var _ = s;
        words.AddText("second");
        s.Frame();
        var handles = words.handleParent.Object.Children.Select(c => c.Children.Single(o => o.Name == "Turn")).ToList();
        Assert.All(handles, h => Assert.False(h.ActiveSelf));

        s.Click(Area(words, 0));
        Assert.Equal([true, false], handles.Select(h => h.ActiveSelf));

        var centre = Area(words, 0);
        var handle = StickerStudio.OnScreen(handles[0]);
        s.Gesture(handle, StickerStudio.Around(centre, handle, 15), StickerStudio.Around(centre, handle, 30));
        Assert.Equal(30f, words.Items[0].Turn, 1);
        Assert.Equal(0f, words.Items[1].Turn);
        Assert.Contains("\"turn\":30", s.Prefs.GetString(WordsLayer.ItemsKey)!.Replace("29.99", "30"));

        s.Click(s.ScreenOf(new Vector2(-2.5f, -5.5f)));
        Assert.All(handles, h => Assert.False(h.ActiveSelf));
    }
}
