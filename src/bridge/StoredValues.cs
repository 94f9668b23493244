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

    /// <summary>General format, at most 7 significant digits, no trailing zeros, in the current locale.</summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    /// <summary>A decimal integer; surrounding white space and a leading sign are allowed.</summary>
    public static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A sticker's key: the key text followed directly by the number.</summary>
    public static string StickerKey(string key, int number) => key + FormatInt(number);
}
