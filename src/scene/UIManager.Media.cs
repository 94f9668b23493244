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
    public const string NoLayer = "None";
    private const string SongLayer = "song";
    private const string PictureLayer = "picture";
    private const string WatermarkLayer = "watermark";
    private const string FrameLayer = "frame";
    private const string OverlayLayer = "overlay";

    private IFileRequests Requests => Scene.Services.Requests;

    private int loadsPending;

    /// <summary>The load in flight for each layer ("song", "picture", ...) and its file: a newer request for a layer stops the older one.</summary>
    private readonly Dictionary<string, (DelayedTask Task, string Path)> loads = new(StringComparer.Ordinal);

    /// <summary>
    /// The picture each layer shows that was loaded for it: released when the layer's next picture replaces it, so
    /// a person trying photo after photo does not keep every one of them in the texture table.
    /// </summary>
    private readonly Dictionary<string, Texture> layerTextures = new(StringComparer.Ordinal);

    /// <summary>True while a song or picture is still loading; a recording waits for it.</summary>
    public bool IsLoadingMedia => loadsPending > 0;

    /// <summary>
    /// Starts the load of <paramref name="layer"/>, stopping the one in flight for it (its request is released and its
    /// decoding cancelled), so the newest request wins whichever would have finished first. A request for the file
    /// already loading for the layer lets that load go on: a recording start names the song given at launch again
    /// when it restores the composition, and a long song is decoded once, not twice.
    /// </summary>
    private void StartLoad(string layer, string path, IEnumerator<Wait?> loader)
    {
        if (loads.TryGetValue(layer, out var running) && !running.Task.IsFinished && running.Path == path)
        {
            loader.Dispose();
            return;
        }
        StopLoad(layer);
        loads[layer] = (StartTask(Tracked(layer, path, loader)), path);
    }

    private void StopLoad(string layer)
    {
        if (loads.Remove(layer, out var running)) running.Task.Stop();
    }

    /// <summary>
    /// Runs a loader and counts it as pending until it has ended, whichever way it ends; a failure inside it is
    /// logged with the layer and the file it was loading.
    /// </summary>
    private IEnumerator<Wait?> Tracked(string layer, string path, IEnumerator<Wait?> loader)
    {
        loadsPending++;
        try
        {
            while (true)
            {
                bool more;
                try
                {
                    more = loader.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error($"Loading the {layer} '{path}' failed: {e.GetType().Name}: {e.Message}");
                    more = false;
                }
                if (!more) break;
                yield return loader.Current;
            }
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
            StartLoad(SongLayer, filePath, GetAudioReady(filePath));
            HideAllStickerBorders();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Music Error " + e.Message); }
    }

    public void SetImage(string filePath)
    {
        try
        {
            StartLoad(PictureLayer, filePath, SetImageToMain(filePath));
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
            StartLoad(WatermarkLayer, filePath, SetWatermarkToCorner(filePath));
            HideAllStickerBorders();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Watermark Error " + e.Message); }
    }

    public void ShowFrame(string framePath)
    {
        try { ShowLayer(FrameLayer, framePath, genericFrame, TalkToAndroid.frameKey, TalkToAndroid.isFrameActive, SetFrameBorder); }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Frame Error " + e.Message); }
    }

    public void ShowOverlay(string overlayPath)
    {
        try { ShowLayer(OverlayLayer, overlayPath, genericOverlay, TalkToAndroid.overlayKey, TalkToAndroid.isOverlayActive, SetOverlayBorder); }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Overlay Error " + e.Message); }
    }

    /// <summary>
    /// "None" switches the layer off and stores that; anything else is a path whose load starts now, stored with
    /// the layer switched on once it has loaded.
    /// </summary>
    private void ShowLayer(string name, string path, SceneObject layer, string key, string flagKey, Func<string, IEnumerator<Wait?>> loader)
    {
        if (string.Equals(path, NoLayer, StringComparison.Ordinal))
        {
            StopLoad(name);
            layer.SetActive(false);
            Prefs.SetString(key, path);
            Prefs.SetString(flagKey, StoredValues.False);
            Prefs.Save();
            return;
        }
        StartLoad(name, path, loader(path));
        HideAllStickerBorders();
    }

    /// <summary>
    /// Stores a file that has loaded as the composition's. Only then: one that does not load leaves the last
    /// working value in the store, so the composition still plays, reopens and exports as it did.
    /// </summary>
    private void StoreLoaded(string key, string path, string? flagKey = null)
    {
        Prefs.SetString(key, path);
        if (flagKey is not null) Prefs.SetString(flagKey, StoredValues.True);
        Prefs.Save();
    }

    /// <summary>Makes <paramref name="texture"/> the layer's loaded picture, releasing the one it replaces.</summary>
    private Texture Adopt(string layer, Texture texture)
    {
        ReleaseLayerTexture(layer, keep: texture);
        layerTextures[layer] = texture;
        return texture;
    }

    /// <summary>Releases the picture loaded for the layer, which no longer shows it.</summary>
    private void ReleaseLayerTexture(string layer, Texture? keep = null)
    {
        if (layerTextures.Remove(layer, out var replaced) && replaced != keep) replaced.Dispose();
    }

    public IEnumerator<Wait?> GetAudioReady(string musicFile)
    {
        using var request = Requests.GetAudioClip(FileUrlPrefix + musicFile);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError)
        {
            Log.Error($"The song '{musicFile}' could not be read: {request.Error ?? "no reason given"}");
            yield break;
        }
        var clip = request.GetClip();
        if (clip.LoadState != AudioLoadState.Loaded)
        {
            Log.Error($"The song '{musicFile}' could not be decoded: {clip.Error ?? "no reason given"}");
            yield break;
        }
        audioSource.Clip = clip;
        audioSource.Loop = true;
        audioClipSize = clip.Length;
        audioSource.Play();
        isCheckedAudio = false;
        StoreLoaded(TalkToAndroid.songKey, musicFile);
    }

    public IEnumerator<Wait?> SetImageToMain(string thumbPath)
    {
        using var request = Requests.GetTexture(FileUrlPrefix + thumbPath);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError)
        {
            Log.Error($"The picture '{thumbPath}' could not be read: {request.Error ?? "no reason given"}");
            // This task ends here, so the retry takes its place as the picture's load instead of stopping it.
            loads[PictureLayer] = (StartTask(Tracked(PictureLayer, thumbPath, LoadImageFromRemote(thumbPath))), thumbPath);
            yield break;
        }
        var texture = Adopt(PictureLayer, request.GetTexture());
        defaultImage = SpriteOf(texture);
        defaultImgScale = ResizeImage(texture);
        mainImage.Sprite = defaultImage;
        mainImage.Transform.LocalScale = new Vector3(defaultImgScale, defaultImgScale, 1);
        analyzer.SetNewImageSize(defaultImgScale);
        PlaceEffectsOnPicture();
        StoreLoaded(TalkToAndroid.imageKey, thumbPath);
    }

    /// <summary>The picture's text tried as an address of its own; the beat driver applies its size.</summary>
    public IEnumerator<Wait?> LoadImageFromRemote(string thumbPath)
    {
        using var request = Requests.GetTexture(thumbPath);
        request.Send();
        yield return Wait.For(request);
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Info($"The picture '{thumbPath}' could not be fetched as an address: {request.Error ?? "no reason given"}");
            yield break;
        }
        var texture = Adopt(PictureLayer, request.GetTexture());
        mainImage.Sprite = SpriteOf(texture);
        defaultImgScale = ResizeImage(texture);
        defaultImage = mainImage.Sprite;
        analyzer.SetNewImageSize(defaultImgScale);
        PlaceEffectsOnPicture();
        StoreLoaded(TalkToAndroid.imageKey, thumbPath);
    }

    /// <summary>Loads the watermark, then settles the layer's visibility from the flag whatever the outcome.</summary>
    public IEnumerator<Wait?> SetWatermarkToCorner(string watermarkPath)
    {
        using var request = Requests.GetTexture(FileUrlPrefix + watermarkPath);
        request.Send();
        yield return Wait.For(request);
        try
        {
            if (!request.IsDone || request.IsNetworkError)
                Log.Error($"The watermark '{watermarkPath}' could not be read: {request.Error ?? "no reason given"}");
            else
            {
                watermarkImg.Sprite = SpriteOf(Adopt(WatermarkLayer, request.GetTexture()));
                PlaceWatermark();
                StoreLoaded(TalkToAndroid.watermarkPathKey, watermarkPath);
            }
        }
        finally { waterMarkPage.SetActive(shouldShowWatermark); }
    }

    public IEnumerator<Wait?> SetFrameBorder(string framePath) =>
        LoadLayerPicture(FrameLayer, framePath, genericFrame, ResizeFrame, TalkToAndroid.frameKey, TalkToAndroid.isFrameActive);

    public IEnumerator<Wait?> SetOverlayBorder(string overlayPath) =>
        LoadLayerPicture(OverlayLayer, overlayPath, genericOverlay, ResizeImage, TalkToAndroid.overlayKey, TalkToAndroid.isOverlayActive);

    /// <summary>A picture that does not load leaves the layer as it was: the frame or overlay that worked stays.</summary>
    private IEnumerator<Wait?> LoadLayerPicture(string name, string path, SceneObject layer, Func<Texture, float> scaleOf, string key, string flagKey)
    {
        using var request = Requests.GetTexture(FileUrlPrefix + path);
        request.Send();
        yield return Wait.For(request);
        if (!request.IsDone || request.IsNetworkError)
        {
            Log.Error($"The {name} '{path}' could not be read: {request.Error ?? "no reason given"}");
            yield break;
        }
        var texture = Adopt(name, request.GetTexture());
        var sprite = SpriteOf(texture);
        var s = scaleOf(texture);
        layer.Transform.LocalScale = new Vector3(s, s, 1);
        (layer.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"'{layer.Name}' has no sprite renderer.")).Sprite = sprite;
        layer.SetActive(true);
        StoreLoaded(key, path, flagKey);
    }

    // Sizes follow the picture's own pixels even when it was decoded smaller than it is (a huge picture is
    // decoded no larger than the largest render target can show): its sprite counts those pixels, 100 a unit.

    /// <summary>Scale that makes a picture or overlay 7.2 units wide.</summary>
    public float ResizeImage(Texture inputImage) => 720f / (float)inputImage.PictureWidth;

    /// <summary>Scale that makes a frame 6.84 units wide.</summary>
    public float ResizeFrame(Texture inputImage) => 684f / (float)inputImage.PictureWidth;

    private static Sprite SpriteOf(Texture texture) =>
        Sprite.Create(texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f * texture.Width / texture.PictureWidth);
}
