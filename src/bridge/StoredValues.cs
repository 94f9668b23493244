using System.Globalization;

namespace Velora;

/// <summary>How the composition's values are written as stored texts.</summary>
public static class StoredValues
{
    public const string True = "True";
    public const string False = "False";

    /// <summary>Flags count as set only for exactly "True".</summary>
    public static bool IsSet(string? flag) => flag == True;

    public static string Flag(bool value) => value ? True : False;

    /// <summary>
    /// General format, at most 7 significant digits, no trailing zeros, with a decimal point whatever the machine's
    /// locale: a store written under one locale reads back the same under another.
    /// </summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored float: decimal point, optional sign and exponent, surrounding white space. Group separators ("1,5"),
    /// a dangling exponent ("3.5e") and values that are not finite do not parse: a placement must never become 15 or NaN.
    /// </summary>
    /// <exception cref="FormatException">The text is not such a number.</exception>
    public static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"'{text}' is not a stored number.");

    /// <summary>A decimal integer; surrounding white space and a leading sign are allowed.</summary>
    public static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A sticker's key: the key text followed directly by the number.</summary>
    public static string StickerKey(string key, int number) => key + FormatInt(number);
}
