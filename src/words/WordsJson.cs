/*
 * Turns the words' settings from JSON into checked values and back. Parse bounds the raw string
 * and yields an object; Apply and ApplyStyle then read it field by field over an existing item or
 * style, and the small readers below them check kind and range. Write and WriteStyle produce the
 * same keys, so what WordsLayer stores can be read back through Apply. Bad input surfaces as
 * InvalidDataException, whose message WordsLayer logs or passes to the host. No state is kept
 * here, and a new record is built only once its fields have passed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;

namespace Velora;

/// <summary>
/// The words' JSON form, in the store and in host commands: an item is {"text", "font" ("display", "sans" or
/// "script"), "size" (pixels of the full-size video), "colour" ("#rrggbb" or "#rrggbbaa"), "edge" ("outline",
/// "shadow" or "none"), "align" ("left", "centre" or "right"), "x", "y" (world units), "turn" (degrees), "pulse"}.
/// A change names only what changes. Anything out of range is refused with a sentence saying why.
/// </summary>
public static class WordsJson
{
    /// <summary>
    /// The default limit, counted in UTF-16 units; SetWords passes a larger one because it carries
    /// all the texts in one object.
    /// </summary>
    public const int MaxJsonLength = 16384;

    public static JsonObject Parse(string json, int maxLength = MaxJsonLength)
    {
        if (json.Length > maxLength) throw new InvalidDataException($"The words' settings are longer than {maxLength} characters.");
        try
        {
            // A whole words' state nests three deep (object, "texts" list, item), which fits in
            // the depth of 4. The literal null parses to a null node and is refused here like a
            // list or a number.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 4 }) as JsonObject
                ?? throw new InvalidDataException("The words' settings must be a JSON object.");
        }
        // The parser's own message names its internals; a person needs only where the fault is.
        catch (JsonException e) { throw new InvalidDataException($"The words' settings are not valid JSON (near position {(e.BytePositionInLine ?? 0) + 1})."); }
    }

    /// <summary><paramref name="item"/> with what <paramref name="change"/> names changed.</summary>
    public static TextItem Apply(TextItem item, JsonObject change)
    {
        // The indexer gives null both for a missing key and for an explicit JSON null, so either
        // keeps the current value. A kept text is not checked again: SetWords starts from an item
        // with empty text and therefore tests for that itself.
        var text = change["text"] is { } t ? CheckedText(String(t, "text")) : item.Text;
        return new TextItem(text, ApplyStyle(item.Style, change),
            new Vector2(Number(change, "x", item.Place.X, -20, 20), Number(change, "y", item.Place.Y, -20, 20)),
            Number(change, "turn", item.Turn, -3600, 3600),
            change["pulse"] is { } p ? Bool(p, "pulse") : item.Pulse);
    }

    public static TextStyle ApplyStyle(TextStyle style, JsonObject change) => new(
        change["font"] is { } f ? Face(String(f, "font")) : style.Face,
        Number(change, "size", style.Size, TextStyle.MinSize, TextStyle.MaxSize),
        change["colour"] is { } c ? Colour(String(c, "colour")) : style.Colour,
        change["edge"] is { } e ? Edge(String(e, "edge")) : style.Edge,
        change["align"] is { } a ? Align(String(a, "align")) : style.Align);

    public static JsonObject Write(TextItem item)
    {
        var o = WriteStyle(item.Style);
        o.Insert(0, "text", item.Text);
        o["x"] = item.Place.X;
        o["y"] = item.Place.Y;
        o["turn"] = item.Turn;
        o["pulse"] = item.Pulse;
        return o;
    }

    /// <summary>
    /// The lower-cased enum names must stay words that Face, Edge and Align accept; renaming an
    /// enum member would make stored styles unreadable.
    /// </summary>
    public static JsonObject WriteStyle(TextStyle style) => new()
    {
        ["font"] = style.Face.ToString().ToLowerInvariant(),
        ["size"] = style.Size,
        ["colour"] = ColourText(style.Colour),
        ["edge"] = style.Edge.ToString().ToLowerInvariant(),
        ["align"] = style.Align == TextAlign.Centre ? "centre" : style.Align.ToString().ToLowerInvariant(),
    };

    /// <summary>A text as an item may hold: whole characters, within <see cref="TextItem.MaxLength"/>.</summary>
    public static string CheckedText(string text)
    {
        // Trimming serves only this test; spaces around the text are kept.
        if (text.Trim().Length == 0) throw new InvalidDataException("A text needs at least one character that shows.");
        // Measured before line ends are shortened, so a "\r\n" counts as two here.
        if (text.Length > TextItem.MaxLength) throw new InvalidDataException($"A text may be up to {TextItem.MaxLength} characters long; this one has {text.Length}.");
        return TextSafety.WholeCharacters(text.Replace("\r\n", "\n"));
    }

    public static string ColourText(Color c)
    {
        static int B(float v) => (int)Math.Clamp(MathF.Round(v * 255), 0, 255);
        // Alpha is written only below 1. The default lyrics fill (1, 0.8, 0.2) gives 255, 204, 51
        // and so "#ffcc33".
        return c.A >= 1 ? $"#{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}" : $"#{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}{B(c.A):x2}";
    }

    public static Color Colour(string text)
    {
        var hex = text.Trim().TrimStart('#');
        if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // Six digits are moved up a byte and given full alpha, so both forms unpack alike:
            // ffcc33 becomes ffcc33ff.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            return new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        throw new InvalidDataException($"\"{Short(text)}\" is not a colour; write it as #rrggbb.");
    }

    public static TextFace Face(string text) => text.Trim().ToLowerInvariant() switch
    {
        "display" => TextFace.Display,
        "sans" => TextFace.Sans,
        "script" => TextFace.Script,
        _ => throw new InvalidDataException($"\"{Short(text)}\" is not a font; the fonts are display, sans and script."),
    };

    private static TextEdge Edge(string text) => text.Trim().ToLowerInvariant() switch
    {
        "outline" => TextEdge.Outline,
        "shadow" => TextEdge.Shadow,
        "none" => TextEdge.None,
        _ => throw new InvalidDataException($"\"{Short(text)}\" is not an edge; the edges are outline, shadow and none."),
    };

    private static TextAlign Align(string text) => text.Trim().ToLowerInvariant() switch
    {
        "left" => TextAlign.Left,
        "centre" or "center" => TextAlign.Centre,
        "right" => TextAlign.Right,
        _ => throw new InvalidDataException($"\"{Short(text)}\" is not an alignment; the alignments are left, centre and right."),
    };

    /// <summary>
    /// Both bounds are allowed, and the range is tested on the double before it is narrowed to
    /// float. A missing or null value returns the current one without a range check.
    /// </summary>
    public static float Number(JsonObject o, string key, float current, float min, float max)
    {
        if (o[key] is not { } node) return current;
        if (node is not JsonValue value || !value.TryGetValue<double>(out var d) || !double.IsFinite(d))
            throw new InvalidDataException($"The {key} must be a number.");
        if (d < min || d > max) throw new InvalidDataException($"The {key} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; {d.ToString(CultureInfo.InvariantCulture)} is out of range.");
        return (float)d;
    }

    public static string String(JsonNode node, string key)
    {
        try
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair parses, but is no text.
            throw new InvalidDataException($"The {key} holds a broken character (half of a pair of UTF-16 units).");
        }
        throw new InvalidDataException($"The {key} must be a text.");
    }

    /// <summary>
    /// Only a JSON true or false passes; the string "true" is refused.
    /// </summary>
    public static bool Bool(JsonNode node, string key) =>
        node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new InvalidDataException($"The {key} must be true or false.");

    /// <summary>
    /// Cutting at 24 units can split a surrogate pair, so the cut piece goes through
    /// WholeCharacters before it is quoted in a message.
    /// </summary>
    private static string Short(string text) => text.Length <= 24 ? TextSafety.WholeCharacters(text) : TextSafety.WholeCharacters(text[..24]) + "…";
}
