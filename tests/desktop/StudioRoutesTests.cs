/*
 * Checks that stickers restored from the preferences keep their numbers and that a sticker added
 * later takes the next free one. Commands go through a HostCommandRouter straight to a running
 * studio, whose world is then stepped until its tasks have finished.
 */
using Velora.Desktop;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

[Collection(StudioCollection.Name)]
public class StudioRoutesTests
{
    /// <summary>Totals as a store may hold them, and a key with the largest number, which no sticker can follow.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(int.MaxValue, true)]
    public void Stickers_brought_back_for_editing_keep_their_numbers_and_the_next_one_follows_them(int total, bool largestNumberStored)
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var router = new HostCommandRouter(new MemoryLog());
        HostCommandRoutes.Register(router, studio.Composed);
        var first = media.Png("a.png", 64, 64);
        studio.Prefs.SetString(TalkToAndroid.stickerKey + "0", first);
        studio.Prefs.SetString(TalkToAndroid.stickerKey + "1", media.Png("b.png", 64, 64));
        // This entry has a picture too, yet the count of 2 below shows it is not brought back:
        // adding one to its number would overflow.
        if (largestNumberStored) studio.Prefs.SetString(TalkToAndroid.stickerKey + int.MaxValue, media.Png("z.png", 64, 64));
        studio.Prefs.SetInt(TalkToAndroid.stickerCountKey, total);

        router.Deliver(new HostCommand("UIManager", nameof(UIManager.ShowStickerForRecording), total.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var parent = studio.Controller.stickerUIObjectParent.Object;
        // Stickers are restored by a task that runs over several steps; counting or adding before
        // it ends would see only some of them.
        studio.World.RunUntil(() => !studio.World.Scene.Tasks.IsRunning(nameof(UIManager.SetStickerForRecording)));
        Assert.Equal(2, parent.Children.Count);
        router.Deliver(new HostCommand("TalkToAndroid", nameof(TalkToAndroid.ShowSticker), media.Png("c.png", 64, 64)));
        studio.World.RunUntil(() => parent.Children.Count == 3);

        Assert.Equal(["0", "1", "2"], parent.Children.Select(c => c.Name).Order());
        // The new sticker is number 2, and the stored total becomes that highest number even when
        // it was int.MaxValue before.
        Assert.Equal(2, studio.Prefs.GetInt(TalkToAndroid.stickerCountKey, -1));
        Assert.Equal(first, studio.Prefs.GetString(TalkToAndroid.stickerKey + "0"));
    }
}
