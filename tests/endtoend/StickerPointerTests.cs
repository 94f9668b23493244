using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>The real program in a window on a screen of the test's own, its sticker dragged with the X pointer.</summary>
[Collection(StudioCollection.Name)]
public class StickerPointerTests
{
    [NeedsFact(Need.Xvfb | Need.Xdotool)]
    public void Dragging_a_sticker_with_the_real_pointer_stores_where_it_was_dropped()
    {
        using var screen = PrivateScreen.Start();
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var sticker = media.Png("sticker.png", 160, 160);
        using var program = StartEditing(screen.Display, data);
        program.StandardInput.WriteLine($"TalkToAndroid ShowSticker {sticker}");
        program.StandardInput.Flush();

        WaitFor(() => Stored(data, "STICKER_NAME0") == sticker, "the sticker to be made");
        var window = screen.Xdotool("search", "--name", "^Velora$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        var geometry = screen.Xdotool("getwindowgeometry", "--shell", window).Split('\n')
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => int.Parse(l[(l.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
        Assert.Equal((450, 800), (geometry["WIDTH"], geometry["HEIGHT"]));
        // The 450 × 800 window shows 62.5 pixels a world unit, the world's origin at its centre; X counts y downward.
        string[] At(Vector2 world) =>
            [((int)Math.Round(geometry["X"] + 225 + 62.5 * world.X)).ToString(CultureInfo.InvariantCulture),
             ((int)Math.Round(geometry["Y"] + 400 - 62.5 * world.Y)).ToString(CultureInfo.InvariantCulture)];

        // The drag goes at a hand's speed: a step every few frames, so the window sees the button down on the sticker
        // before the pointer leaves it, and the pointer at the drop before the release. Steps a busy machine merges
        // still land on the sticker and end at the drop.
        var handStep = TimeSpan.FromMilliseconds(50);
        screen.Xdotool(["mousemove", .. At(new Vector2(0, 3.5f))]);
        screen.Xdotool("mousedown", "1");
        for (var i = 1; i <= 8; i++)
        {
            Thread.Sleep(handStep);
            screen.Xdotool(["mousemove", .. At(Vector2.Lerp(new Vector2(0, 3.5f), new Vector2(1, -2), i / 8f))]);
        }
        Thread.Sleep(handStep);
        screen.Xdotool("mouseup", "1");

        WaitFor(() => Stored(data, "STICKER_X_POS0") != "0", "the drop to be stored");
        Assert.Equal(1, float.Parse(Stored(data, "STICKER_X_POS0")!, CultureInfo.InvariantCulture), 0.05);
        Assert.Equal(-2, float.Parse(Stored(data, "STICKER_Y_POS0")!, CultureInfo.InvariantCulture), 0.05);
        program.Kill();
    }

    private static Process StartEditing(string display, string data)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        // The preview alone, in the window size the geometry below expects; the studio's panel would move it.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velora.Desktop.dll"), "--no-panel", "--data-dir", data, "--run-seconds", "60" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["VELORA_ASSETS"] = StudioProgram.RepositoryAssets();
        var process = Process.Start(psi)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>What the program has saved under <paramref name="key"/>, read by a second run of it as a host would.</summary>
    private static string? Stored(string data, string key)
    {
        if (!File.Exists(Path.Combine(data, "preferences.db"))) return null;
        var dump = StudioProgram.Run("", "--dump-prefs", "--data-dir", data);
        if (dump.StdoutLines.Length != 1) return null;
        return JsonDocument.Parse(dump.StdoutLines[0]).RootElement.TryGetProperty(key, out var value) ? value.ToString() : null;
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        // Each look runs the program to read the store.
        if (!Patience.Until(condition, pollMilliseconds: 200)) throw new TimeoutException($"Waited {Patience.Long.TotalSeconds} s for {what}.");
    }
}
