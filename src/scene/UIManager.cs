using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// The scene controller: the composition shown in the preview and recorded into the video. This file holds its
/// data and its core (creation, effects, themes, preview, pause and the song's level calibration); media, the
/// recording and the stickers are further parts of the same component.
/// </summary>
public sealed partial class UIManager : Component, IFrameTick
{
    public SceneObject progressPanel = null!;
    public SceneObject waterMarkPage = null!;
    public TalkToAndroid talkToAndroid = null!;
    public SpriteRenderer mainImage = null!;
    public SpriteRenderer watermarkImg = null!;
    public AudioSource audioSource = null!;
    public AudioSource alternateAudioSource = null!;
    public RawImage preview = null!;
    public TextLabel progressTxt = null!;
    public Camera recordingCamera = null!;
    public RenderTarget lowQuality = null!;
    public RenderTarget mediumQuality = null!;
    public RenderTarget highQuality = null!;

    /// <summary>The song's peak output level, read by the beat driver to normalise its reactions.</summary>
    public float volumeMultiplier;

    public SpectrumAnalyzer analyzer = null!;

    /// <summary>The effects in effect-id order.</summary>
    public List<SimpleEffects> allEffects = [];

    public SceneObject genericFrame = null!;
    public SceneObject genericOverlay = null!;
    public SceneObject stickerSpriteRenderer = null!;
    public SceneObject stickerUIObject = null!;
    public Transform stickerSpriteParent = null!;
    public Transform stickerUIObjectParent = null!;
    public float audioClipSize;
    public Sprite? defaultImage;
    public float defaultImgScale;
    public string? videoSavedPath;
    public bool isCheckedAudio;
    public bool isAudioCheckingOn;
    public float audioMaxValue;
    public RenderTarget saveQuality = null!;
    public int stickerCount;

    /// <summary>Whether the watermark layer may be shown; set by the bridge at start-up.</summary>
    public bool shouldShowWatermark;

    private const int HiddenLayer = 8;
    private const int VisibleLayer = 0;

    private ILog Log => Scene.Log;
    private IPreferenceStore Prefs => Scene.Services.Prefs;

    protected override void Start()
    {
        audioMaxValue = 0;
        volumeMultiplier = 0.5f;
        isCheckedAudio = false;
        isAudioCheckingOn = false;
        waterMarkPage.SetActive(false);
        progressPanel.SetActive(false);
        saveQuality = highQuality;
        preview.Object.SetActive(true);
        recordingCamera.TargetTexture = saveQuality;
        foreach (var effect in allEffects) EffectVisibility(effect.Transform, false);
        genericFrame.SetActive(false);
        genericOverlay.SetActive(false);
        SelectTheme(ThemeCategory.BlinkerZoom);
        analyzer.frameAnimator = genericFrame.GetComponent<Platform.Effects.Animator>();
        stickerCount = 0;
    }

    public void FrameTick()
    {
        RunPostedOutcomes();
        RecordingFrameTick();
        CalibrationFrameTick();
    }

    /// <summary>Shows effect <paramref name="parent"/> on the cameras' layer, or moves it to the hidden layer.</summary>
    public void EffectVisibility(Transform parent, bool _shouldVisible)
    {
        var layer = _shouldVisible ? VisibleLayer : HiddenLayer;
        parent.Object.Layer = layer;
        foreach (var child in parent.Object.Children)
        {
            child.Layer = layer;
            if (child.GetComponent<SpectrumBarVisualizer>() != null) child.SetActive(_shouldVisible);
            if (child.GetComponent<VolumeFollower>() != null) child.SetActive(_shouldVisible);
            if (child.GetComponent<Rotator>() != null) child.SetActive(_shouldVisible);
            if (child.GetComponent<HideEffectItem>() != null) child.SetActive(_shouldVisible);
        }
    }

    public void SelectEffect(int id)
    {
        try
        {
            if (id < 0 || id >= allEffects.Count)
                throw new IndexOutOfRangeException($"There is no effect {id}; effects are numbered 0 to {allEffects.Count - 1}.");
            foreach (var effect in allEffects) EffectVisibility(effect.Transform, false);
            var chosen = allEffects[id];
            EffectVisibility(chosen.Transform, true);
            analyzer.ChangeParticles(chosen.particles, chosen.beatAnimationObj);
            ResumeMusic();
            HideAllStickerBorders();
        }
        catch (Exception e)
        {
            talkToAndroid.SendErrorMessage("Effect Error " + e.Message);
        }
    }

    public void SelectTheme(ThemeCategory category)
    {
        analyzer.ChangeThemeFilter(category);
        try
        {
            HideAllStickerBorders();
        }
        catch (Exception e)
        {
            talkToAndroid.SendErrorMessage("Theme Error " + e.Message);
        }
    }

    /// <summary>The preview shows what the recording camera renders.</summary>
    public void ShowPreview() => preview.Texture = recordingCamera.TargetTexture;

    /// <summary>Pauses the song and freezes the beat-driven motion; ignored while a recording runs.</summary>
    public void PauseMusic()
    {
        if (isVideoRecording) return;
        audioSource.Pause();
        analyzer.StopAllParticles();
    }

    public void ResumeMusic()
    {
        if (!audioSource.IsPlaying) audioSource.UnPause();
    }

    /// <summary>Moves the preview's song to <paramref name="seconds"/>, within the song; not while recording.</summary>
    public void SeekMusic(float seconds)
    {
        if (isVideoRecording || audioSource.Clip is null || !float.IsFinite(seconds)) return;
        audioSource.Time = Math.Clamp(seconds, 0, audioSource.Clip.Length);
    }
}
