/*
 * Runs the composed studio through its host commands to check how stickers are numbered when
 * stored ones come back and another is added. Preferences supply the stored stickers, the router
 * delivers the commands, and the world is run until the sticker objects appear.
 */
using Velora.Desktop;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

[Collection(StudioCollection.Name)]
public class StudioRoutesTests
{
    [Fact]
    public void Stickers_brought_back_for_editing_keep_their_numbers_and_the_next_one_follows_them()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var router = new HostCommandRouter(new MemoryLog());
        HostCommandRoutes.Register(router, studio.Composed);
        studio.Prefs.SetString(TalkToAndroid.stickerKey + "0", media.Png("a.png", 64, 64));
        studio.Prefs.SetString(TalkToAndroid.stickerKey + "1", media.Png("b.png", 64, 64));
        // The stored value is the highest sticker number and not the quantity: two stickers, 0 and
        // 1, give 1, and after the third it must read 2.
        studio.Prefs.SetInt(TalkToAndroid.stickerCountKey, 1);

        router.Deliver(new HostCommand("UIManager", nameof(UIManager.ShowStickerForRecording), "1"));
        var parent = studio.Controller.stickerUIObjectParent.Object;
        // The objects are not there as soon as the command returns. Waiting for both also makes
        // sure the new sticker is added after the restored ones.
        studio.World.RunUntil(() => parent.Children.Count() == 2);
        router.Deliver(new HostCommand("TalkToAndroid", nameof(TalkToAndroid.ShowSticker), media.Png("c.png", 64, 64)));
        studio.World.RunUntil(() => parent.Children.Count() == 3);

        Assert.Equal(["0", "1", "2"], parent.Children.Select(c => c.Name).Order());
        Assert.Equal(2, studio.Prefs.GetInt(TalkToAndroid.stickerCountKey, -1));
    }
}
