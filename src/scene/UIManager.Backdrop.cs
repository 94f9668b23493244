using System.Globalization;
using System.Numerics;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// What fills the frame around a picture that is not 9:16: black bars (the camera's background), a blurred and
/// darkened copy of the picture, or a colour. The picture itself keeps its size and place; the backdrop lies
/// behind everything and is recorded as it is shown.
/// </summary>
public sealed partial class UIManager
{
    public const string BackdropBars = "Bars";
    public const string BackdropBlur = "Blur";

    /// <summary>The blurred copy's size: small, as it is drawn stretched and filtered.</summary>
    private const int BackdropWidth = 90, BackdropHeight = 160;

    /// <summary>The layer behind the picture that fills the camera's view; set by scene authoring.</summary>
    public SpriteRenderer backdropImage = null!;

    private const string BackdropLayer = "backdrop";

    private string backdrop = BackdropBars;
    private string? backdropSource;

    /// <summary>The backdrop in force: "Bars", "Blur" or a colour "#RRGGBB".</summary>
    public string Backdrop => backdrop;

    /// <summary>"Bars", "Blur" or "#RRGGBB"; anything else is reported as "Backdrop Error " and changes nothing.</summary>
    public void SetBackdrop(string choice)
    {
        try
        {
            if (!IsBackdrop(choice)) throw new FormatException($"'{choice}' is none of {BackdropBars}, {BackdropBlur} or a colour #RRGGBB.");
            backdrop = choice;
            ShowBackdrop();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Backdrop Error " + e.Message); }
    }

    public static bool IsBackdrop(string choice) => choice is BackdropBars or BackdropBlur || ParseColour(choice) is not null;

    /// <summary>The picture the blurred backdrop is made from; called when a new picture is asked for.</summary>
    private void BackdropPictureChanged(string picturePath)
    {
        backdropSource = picturePath;
        if (backdrop == BackdropBlur) ShowBackdrop();
    }

    /// <summary>Shows the backdrop in force; a blurred copy still loading for an earlier choice is stopped.</summary>
    private void ShowBackdrop()
    {
        StopLoad(BackdropLayer);
        if (backdrop == BackdropBars)
        {
            backdropImage.Object.SetActive(false);
            ReleaseLayerTexture(BackdropLayer);
            return;
        }
        if (ParseColour(backdrop) is { } colour)
        {
            FillView(Sprite.Create(BlankTexture.Instance, new RectI(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1), colour);
            ReleaseLayerTexture(BackdropLayer);
            return;
        }
        backdropImage.Object.SetActive(false);
        if (backdropSource is { } source) StartLoad(BackdropLayer, source, LoadBlurredBackdrop(source));
    }

    private IEnumerator<Wait?> LoadBlurredBackdrop(string picturePath)
    {
        if (Requests is not IBackdropRequests backdrops)
        {
            Log.Warn("These file requests cannot make a blurred backdrop; the bars stay black.");
            yield break;
        }
        var url = File.Exists(picturePath) ? FileUrlPrefix + picturePath : picturePath;
        using var request = backdrops.GetBackdrop(url, BackdropWidth, BackdropHeight);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError || request.IsHttpError)
        {
            Log.Error("The blurred backdrop could not be made: " + (request.Error ?? picturePath));
            yield break;
        }
        var texture = Adopt(BackdropLayer, request.GetTexture());
        FillView(Sprite.Create(texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 1), Color.White);
    }

    /// <summary>Stretches the sprite over the recording camera's whole view.</summary>
    private void FillView(Sprite sprite, Color colour)
    {
        var height = recordingCamera.OrthographicSize * 2;
        var width = height * saveQuality.Width / saveQuality.Height;
        var centre = recordingCamera.Transform.Position;
        backdropImage.Sprite = sprite;
        backdropImage.Color = colour;
        backdropImage.Transform.Position = new Vector3(centre.X, centre.Y, 0);
        backdropImage.Transform.LocalScale = new Vector3(width / sprite.Size.X, height / sprite.Size.Y, 1);
        backdropImage.Object.SetActive(true);
    }

    private static Color? ParseColour(string text)
    {
        if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
            return null;
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }
}
