/*
 * Names the entries under which the bridge stores the composition and from which
 * RestoreComposition reads it at a recording start; changing a text here leaves values already
 * stored under the old one unread.
 */
namespace Velora;

public sealed partial class TalkToAndroid
{
    // The composition's entries in the preference store. Sticker keys take the sticker's number appended.
    public const string songKey = "MP3_PATH";
    public const string imageKey = "IMAGE_PATH";
    /// <summary>
    /// Holds the numeric effect id as text, not a name such as "Neon_3".
    /// </summary>
    public const string effectKey = "EFFECT_NAME";
    public const string themeKey = "THEME_NAME";
    public const string stickerKey = "STICKER_NAME";
    public const string frameKey = "FRAME_NAME";
    public const string overlayKey = "OVERLAY_NAME";
    public const string stickerXPosKey = "STICKER_X_POS";
    public const string stickerYPosKey = "STICKER_Y_POS";
    public const string stickerScaleKey = "STICKER_LOCAL_SCALE";
    public const string stickerRotateKey = "STICKER_LOCAL_ROTATE";
    /// <summary>
    /// This flag and the next two count as on only for the exact text "True".
    /// </summary>
    public const string isStickerActive = "IS_STICKER";
    public const string isFrameActive = "IS_FRAME";
    public const string isOverlayActive = "IS_OVERLAY";
    public const string watermarkPathKey = "WATERMARK_PATH";
    public const string stickerCountKey = "TOTAL_STICKER_COUNT";
}
