namespace Velora;

/// <summary>The three recording qualities, numbered as <see cref="UIManager.SelectSaveQuality"/> takes them.</summary>
public enum RecordingQuality
{
    /// <summary>The low target (480×854 in the shipped layout).</summary>
    Low = 0,

    /// <summary>The medium target (720×1280): what a recording start records unless told otherwise.</summary>
    Medium = 1,

    /// <summary>The high target (1080×1920).</summary>
    High = 2,
}
