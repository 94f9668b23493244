using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Brings the song, the picture, the watermark, the frame and the overlay in from their files.</summary>
public sealed partial class UIManager
{
    private const string FileUrlPrefix = "file:///";
    private const string NoLayer = "None";

    private IFileRequests Requests => Scene.Services.Requests;

    private int loadsPending;

    /// <summary>True while a song or picture is still loading; a recording waits for it.</summary>
    public bool IsLoadingMedia => loadsPending > 0;

    /// <summary>Runs a loader and counts it as pending until it has ended, whichever way it ends.</summary>
    private IEnumerator<Wait?> Tracked(IEnumerator<Wait?> loader)
    {
        loadsPending++;
        try
        {
            while (loader.MoveNext()) yield return loader.Current;
        }
        finally
        {
            loader.Dispose();
            loadsPending--;
        }
    }

    public void SetSong(string filePath)
    {
        try
        {
            StartTask(Tracked(GetAudioReady(filePath)));
            HideAllStickerBorders();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Music Error " + e.Message); }
    }

    public void SetImage(string filePath)
    {
        try
        {
            StartTask(Tracked(SetImageToMain(filePath)));
            BackdropPictureChanged(filePath);
            HideAllStickerBorders();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Image Error " + e.Message); }
    }

    public void SetWatermark(string filePath)
    {
        try
        {
            waterMarkPage.SetActive(true);
            StartTask(Tracked(SetWatermarkToCorner(filePath)));
            HideAllStickerBorders();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Watermark Error " + e.Message); }
    }

    public void ShowFrame(string framePath)
    {
        try { ShowLayer(framePath, genericFrame, TalkToAndroid.isFrameActive, SetFrameBorder); }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Frame Error " + e.Message); }
    }

    public void ShowOverlay(string overlayPath)
    {
        try { ShowLayer(overlayPath, genericOverlay, TalkToAndroid.isOverlayActive, SetOverlayBorder); }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Overlay Error " + e.Message); }
    }

    /// <summary>"None" switches the layer off; anything else is a path whose load starts now.</summary>
    private void ShowLayer(string path, SceneObject layer, string flagKey, Func<string, IEnumerator<Wait?>> loader)
    {
        if (string.Equals(path, NoLayer, StringComparison.Ordinal))
        {
            layer.SetActive(false);
            Prefs.SetString(flagKey, StoredValues.False);
            Prefs.Save();
            return;
        }
        StartTask(Tracked(loader(path)));
        Prefs.SetString(flagKey, StoredValues.True);
        Prefs.Save();
        HideAllStickerBorders();
    }

    public IEnumerator<Wait?> GetAudioReady(string musicFile)
    {
        using var request = Requests.GetAudioClip(FileUrlPrefix + musicFile);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError)
        {
            Log.Error(request.Error ?? "The song could not be read.");
            yield break;
        }
        var clip = request.GetClip();
        audioSource.Clip = clip;
        audioSource.Loop = true;
        if (clip.LoadState == AudioLoadState.Loaded)
        {
            audioClipSize = clip.Length;
            audioSource.Play();
            isCheckedAudio = false;
        }
        else
        {
            Log.Error("The song could not be decoded: " + musicFile);
        }
    }

    public IEnumerator<Wait?> SetImageToMain(string thumbPath)
    {
        using var request = Requests.GetTexture(FileUrlPrefix + thumbPath);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError)
        {
            Log.Error(request.Error ?? "The picture could not be read.");
            StartTask(Tracked(LoadImageFromRemote(thumbPath)));
            yield break;
        }
        var texture = request.GetTexture();
        defaultImage = SpriteOf(texture);
        defaultImgScale = ResizeImage(texture);
        mainImage.Sprite = defaultImage;
        mainImage.Transform.LocalScale = new Vector3(defaultImgScale, defaultImgScale, 1);
        analyzer.SetNewImageSize(defaultImgScale);
    }

    /// <summary>The picture's text tried as an address of its own; the beat driver applies its size.</summary>
    public IEnumerator<Wait?> LoadImageFromRemote(string thumbPath)
    {
        using var request = Requests.GetTexture(thumbPath);
        request.Send();
        yield return Wait.For(request);
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Info(request.Error ?? "The picture could not be fetched.");
            yield break;
        }
        var texture = request.GetTexture();
        mainImage.Sprite = SpriteOf(texture);
        defaultImgScale = ResizeImage(texture);
        defaultImage = mainImage.Sprite;
        analyzer.SetNewImageSize(defaultImgScale);
    }

    /// <summary>Loads the watermark, then settles the layer's visibility from the flag whatever the outcome.</summary>
    public IEnumerator<Wait?> SetWatermarkToCorner(string watermarkPath)
    {
        using var request = Requests.GetTexture(FileUrlPrefix + watermarkPath);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError) Log.Error(request.Error ?? "The watermark could not be read.");
        else watermarkImg.Sprite = SpriteOf(request.GetTexture());
        waterMarkPage.SetActive(shouldShowWatermark);
    }

    public IEnumerator<Wait?> SetFrameBorder(string framePath) => LoadLayerPicture(framePath, genericFrame, ResizeFrame);

    public IEnumerator<Wait?> SetOverlayBorder(string overlayPath) => LoadLayerPicture(overlayPath, genericOverlay, ResizeImage);

    private IEnumerator<Wait?> LoadLayerPicture(string path, SceneObject layer, Func<Texture, float> scaleOf)
    {
        using var request = Requests.GetTexture(FileUrlPrefix + path);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError)
        {
            layer.SetActive(false);
            Log.Error(request.Error ?? "The picture could not be read.");
            yield break;
        }
        var texture = request.GetTexture();
        var sprite = SpriteOf(texture);
        var s = scaleOf(texture);
        layer.Transform.LocalScale = new Vector3(s, s, 1);
        (layer.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"'{layer.Name}' has no sprite renderer.")).Sprite = sprite;
        layer.SetActive(true);
    }

    /// <summary>Scale that makes a picture or overlay 7.2 units wide.</summary>
    public float ResizeImage(Texture inputImage) => 720f / (float)inputImage.Width;

    /// <summary>Scale that makes a frame 6.84 units wide.</summary>
    public float ResizeFrame(Texture inputImage) => 684f / (float)inputImage.Width;

    private static Sprite SpriteOf(Texture texture) =>
        Sprite.Create(texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
}
