using Velora.Platform.Logging;

namespace Velora;

public sealed partial class TalkToAndroid
{
    /// <summary>Our own entry beside the sixteen: what fills the frame around a picture that is not 9:16.</summary>
    public const string backdropKey = "BACKDROP";

    /// <summary>"Bars", "Blur" or "#RRGGBB"; stored only when the controller takes it.</summary>
    public void SetBackdrop(string backdrop)
    {
        Log.Info("Backdrop " + backdrop);
        uiManager.SetBackdrop(backdrop);
        if (uiManager.Backdrop != backdrop) return;
        Prefs.SetString(backdropKey, backdrop);
        Prefs.Save();
    }

    /// <summary>The stored backdrop belongs to the composition in every start, the editing one and the recording one alike.</summary>
    private void RestoreBackdrop()
    {
        if (Prefs.GetString(backdropKey) is { } stored) uiManager.SetBackdrop(stored);
    }
}
