using Velora.Platform.Audio;

namespace Velora;

public sealed partial class UIManager
{
    /// <summary>
    /// Measures the song's peak level for one clip length from the first tick it plays; the running peak is
    /// published in <see cref="volumeMultiplier"/> at once.
    /// </summary>
    private void CalibrationFrameTick()
    {
        if (audioSource.IsPlaying && !isCheckedAudio)
        {
            isCheckedAudio = true;
            StartCheckingAudio();
        }
        if (isAudioCheckingOn)
        {
            var level = AudioLevels.Rms(audioSource, 256, 0);
            if (level > audioMaxValue) audioMaxValue = level;
            volumeMultiplier = audioMaxValue;
        }
    }

    /// <summary>Each start schedules its own stop; an earlier stop is not cancelled.</summary>
    public void StartCheckingAudio()
    {
        isAudioCheckingOn = true;
        audioMaxValue = 0;
        Invoke(nameof(StopCheckingAudio), audioSource.Clip?.Length ?? 0);
    }

    public void StopCheckingAudio() => isAudioCheckingOn = false;
}
