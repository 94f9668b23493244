using Velora.Authoring;

namespace Velora.Desktop;

/// <summary>The host commands a program outside may call: the bridge's twelve and the controller's pause and resume.</summary>
public static class HostCommandRoutes
{
    public static void Register(HostCommandRouter router, ComposedScene composed)
    {
        var bridge = composed.Bridge;
        var controller = composed.Controller;
        const string b = SceneBuilder.BridgeObjectName;
        router.Register(b, nameof(TalkToAndroid.SetSong), bridge.SetSong);
        router.Register(b, nameof(TalkToAndroid.SetImage), bridge.SetImage);
        router.Register(b, nameof(TalkToAndroid.SelectEffect), bridge.SelectEffect);
        router.Register(b, nameof(TalkToAndroid.SelectTheme), bridge.SelectTheme);
        router.Register(b, nameof(TalkToAndroid.SetWatermark), bridge.SetWatermark);
        router.Register(b, nameof(TalkToAndroid.ShowFrame), bridge.ShowFrame);
        router.Register(b, nameof(TalkToAndroid.ShowOverlay), bridge.ShowOverlay);
        router.Register(b, nameof(TalkToAndroid.ShowSticker), bridge.ShowSticker);
        router.Register(b, nameof(TalkToAndroid.HideSticker), bridge.HideSticker);
        router.Register(b, nameof(TalkToAndroid.SetFileName), bridge.SetFileName);
        router.Register(b, nameof(TalkToAndroid.SaveVideo), bridge.SaveVideo);
        router.Register(b, nameof(TalkToAndroid.SaveData), bridge.SaveData);
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.PauseMusic), _ => controller.PauseMusic());
        router.Register(SceneBuilder.ControllerObjectName, nameof(UIManager.ResumeMusic), _ => controller.ResumeMusic());
    }
}
