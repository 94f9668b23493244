/*
 * Edits a composition in process through StickerStudio, then has the real program record it from
 * the same preferences file. Two stickers are dragged apart and the second is also turned and
 * enlarged; the store is then reopened to read where they ended up. Those stored places, not the
 * gesture targets, decide which pixels of the video are checked, so the test ties the recording to
 * what was saved.
 */
using System.Numerics;
using SkiaSharp;
using Velora.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>Stickers placed with the pointer in an editing run are in the recorded video where they were left.</summary>
[Collection(StudioCollection.Name)]
public class StickerRecordingTests
{
    [Fact]
    public void Stickers_moved_turned_and_resized_are_recorded_at_their_stored_places()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        // The store opens its database here before any run of the program, and SQLite creates a
        // missing file but not a missing folder.
        Directory.CreateDirectory(data);
        var song = media.Song("song.mp3", 2);
        var picture = media.Png("grey.png", 720, 1280, new SKColor(60, 60, 60));
        string green = media.Png("green.png", 160, 160, new SKColor(20, 220, 40)), blue = media.Png("blue.png", 120, 240, new SKColor(30, 60, 230));

        var store = new SqlitePreferenceStore(Path.Combine(data, "preferences.db"), new Velora.Platform.Logging.MemoryLog(), TimeProvider.System);
        // Nested usings dispose from the inside out: the studio ends while its store is still
        // open, and both are closed before the file is opened again below.
        using (store)
        using (var edit = new StickerStudio(store, media: new MediaFiles()))
        {
            edit.Studio.Bridge.SetSong(song);
            edit.Studio.Bridge.SetImage(picture);
            edit.Studio.World.RunUntil(() => !edit.Controller.IsLoadingMedia);   // stored once they have loaded
            edit.Add(green);
            // The drops, near (-1.5, 2) and (1.5, -3), lie far from each other and from (0, 3.5),
            // so no sticker covers a point checked for another.
            edit.Gesture(StickerStudio.OnScreen(edit.UIStickers[0]), edit.ScreenOf(new Vector2(-1, 0.5f)), edit.ScreenOf(new Vector2(-1.5f, 2)));
            edit.Add(blue);
            edit.Gesture(StickerStudio.OnScreen(edit.UIStickers[1]), edit.ScreenOf(new Vector2(1, -1)), edit.ScreenOf(new Vector2(1.5f, -3)));
            var centre = StickerStudio.OnScreen(edit.UIStickers[1]);
            var rotate = StickerStudio.OnScreen(edit.Control(1, "Rotate"));
            edit.Gesture(rotate, StickerStudio.Around(centre, rotate, 10), StickerStudio.Around(centre, rotate, 22.5f));    // 22.5° counterclockwise
            // Read after the turn, so the gesture starts where the handle is now.
            var scale = StickerStudio.OnScreen(edit.Control(1, "Scale"));
            // Moves along the line from the centre through the handle: a handle 100 pixels out
            // ends 120 out, with no change of angle.
            edit.Gesture(scale, centre + (scale - centre) * 1.2f);     // 1.2 times larger
        }
        // A second store on the same file shows what was really saved, not what the first one held
        // in memory.
        var stored = new SqlitePreferenceStore(Path.Combine(data, "preferences.db"), new Velora.Platform.Logging.MemoryLog(), TimeProvider.System);
        Vector2 Place(int n) => new(StoredValues.ParseFloat(stored.GetString("STICKER_X_POS" + n)!), StoredValues.ParseFloat(stored.GetString("STICKER_Y_POS" + n)!));
        var (greenAt, blueAt) = (Place(0), Place(1));
        Assert.Equal(22.5f, StoredValues.ParseFloat(stored.GetString("STICKER_LOCAL_ROTATE1")!), 2);
        var blueScale = StoredValues.ParseFloat(stored.GetString("STICKER_LOCAL_SCALE1")!);
        Assert.InRange(blueScale, 1.1f, 1.3f);
        stored.Dispose();

        var destination = Path.Combine(media.Folder, "video.mp4");
        var record = StudioProgram.Run("", "--offline", "--data-dir", data, "--videoPath", destination);
        Assert.True(record.ExitCode == 0, record.Stderr);

        var (width, height, rgb) = MediaProbe.FrameAt(destination, 1);
        (int R, int G, int B) Pixel(Vector2 world, Vector2 offset = default)
        {
            // The medium recording: 720 × 1280, 100 pixels a world unit, the world's origin at the centre.
            int x = (int)Math.Round(width / 2f + 100 * (world.X + offset.X)), y = (int)Math.Round(height / 2f - 100 * (world.Y + offset.Y));
            // Rows run from the top, three bytes a pixel. World (-1.5, 2) gives x 210 and y 440,
            // so i is (440 × 720 + 210) × 3 = 951030. An x outside the frame would read a
            // neighbouring row.
            var i = (y * width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
        // The limits leave room for encoding loss, yet the grey picture at 60 in each channel
        // passes neither test.
        static bool IsGreen((int R, int G, int B) p) => p.G > 150 && p.R < 90 && p.B < 110;
        static bool IsBlue((int R, int G, int B) p) => p.B > 150 && p.R < 90 && p.G < 120;

        Assert.True(IsGreen(Pixel(greenAt)), $"green sticker at {greenAt}: {Pixel(greenAt)}");
        Assert.True(IsGreen(Pixel(greenAt, new Vector2(0.6f, 0.6f))), "the green square's corner, 0.8 units out at scale at least 0.85");
        Assert.False(IsGreen(Pixel(new Vector2(0, 3.5f))), "nothing is left where stickers are made");
        Assert.True(IsBlue(Pixel(blueAt)), $"blue sticker at {blueAt}: {Pixel(blueAt)}");
        // Turned 22.5°, the tall blue bar leans left: a point 1 unit up and 0.4 left is on it, 0.4 right is not.
        Assert.True(IsBlue(Pixel(blueAt, new Vector2(-0.4f, 1))), "the turned bar, up and to the left");
        // Unturned, both points would be 0.4 units from the bar's long axis and look alike;
        // turned, the left one is about 0.01 from it and this one about 0.75.
        Assert.False(IsBlue(Pixel(blueAt, new Vector2(0.4f, 1))), "the turned bar leaves the up-right side clear");
    }
}
