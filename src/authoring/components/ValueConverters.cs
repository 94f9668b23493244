using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velora.Platform.Rendering;

namespace Velora.Authoring.Components;

/// <summary>Vectors are written as [x, y, z] in effect data.</summary>
internal sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.Read(ref reader) is [var x, var y, var z]
            ? new Vector3(x, y, z)
            : throw new JsonException("A vector is three numbers, [x, y, z].");

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z }, options);
}

/// <summary>Colours are written as [r, g, b, a] from 0 to 1 in effect data; a left-out alpha is 1.</summary>
internal sealed class ColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.Read(ref reader) switch
        {
            [var r, var g, var b, var a] => new Color(r, g, b, a),
            [var r, var g, var b] => new Color(r, g, b),
            _ => throw new JsonException("A colour is [r, g, b, a] or [r, g, b], each 0 to 1."),
        };

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new[] { value.R, value.G, value.B, value.A }, options);
}

/// <summary>
/// Reads an array of numbers from the reader itself: a nested deserialisation would number lines from the
/// array's own start, and errors must name the line in the file.
/// </summary>
internal static class Numbers
{
    public static List<float> Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Expected an array of numbers.");
        var numbers = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            numbers.Add(reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException("Expected an array of numbers."));
        return numbers;
    }
}
