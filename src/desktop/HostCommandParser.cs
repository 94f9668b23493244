using System.Text;
using System.Text.Json;
using Velora.Platform.Host;

namespace Velora.Desktop;

/// <summary>
/// Reads one host command line: "&lt;object&gt; &lt;operation&gt; &lt;argument&gt;", where the argument is the rest of the
/// line after the second space, verbatim; or a JSON object {"object":…,"operation":…,"arg":…}.
/// </summary>
public static class HostCommandParser
{
    /// <summary>The longest line accepted, in UTF-8 bytes, not counting the line end.</summary>
    public const int MaxLineBytes = 65536;

    private const string TextForm = "expected \"<object> <operation> <argument>\"";

    /// <summary>
    /// True with a command when the line holds one. False with an error text when it is malformed,
    /// and false with no error for a blank line, which is ignored.
    /// </summary>
    public static bool TryParse(string line, out HostCommand? command, out string? error)
    {
        command = null;
        error = null;
        if (line.EndsWith('\r')) line = line[..^1];
        if (string.IsNullOrWhiteSpace(line)) return false;

        if (Encoding.UTF8.GetByteCount(line) > MaxLineBytes)
        {
            error = $"Host command line is longer than {MaxLineBytes} bytes";
            return false;
        }

        var parsed = line.TrimStart().StartsWith('{') ? ParseJson(line, out error) : ParseText(line, out error);
        if (parsed is null) return false;
        if (parsed.Object.Length == 0) error = "Host command has an empty object name";
        else if (parsed.Operation.Length == 0) error = "Host command has an empty operation name";
        else command = parsed;
        return command is not null;
    }

    private static HostCommand? ParseText(string line, out string? error)
    {
        error = null;
        var firstSpace = line.IndexOf(' ');
        if (firstSpace < 0)
        {
            error = $"Host command \"{Shorten(line)}\" has no operation; {TextForm}";
            return null;
        }

        var rest = line[(firstSpace + 1)..];
        var secondSpace = rest.IndexOf(' ');
        return secondSpace < 0
            ? new HostCommand(line[..firstSpace], rest, "")
            : new HostCommand(line[..firstSpace], rest[..secondSpace], rest[(secondSpace + 1)..]);
    }

    private static HostCommand? ParseJson(string line, out string? error)
    {
        try
        {
            using var document = JsonDocument.Parse(line, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "Host command JSON must be an object";
                return null;
            }

            string? objectName = null, operation = null, argument = null;
            foreach (var field in document.RootElement.EnumerateObject())
            {
                if (field.Value.ValueKind != JsonValueKind.String)
                {
                    error = $"Host command JSON field \"{field.Name}\" must be a string";
                    return null;
                }

                switch (field.Name)
                {
                    case "object": objectName = field.Value.GetString(); break;
                    case "operation": operation = field.Value.GetString(); break;
                    case "arg": argument = field.Value.GetString(); break;
                    default:
                        error = $"Host command JSON has an unknown field \"{Shorten(field.Name)}\"; expected object, operation and arg";
                        return null;
                }
            }

            error = objectName is null ? "Host command JSON lacks the \"object\" field"
                : operation is null ? "Host command JSON lacks the \"operation\" field"
                : null;
            return error is null ? new HostCommand(objectName!, operation!, argument ?? "") : null;
        }
        catch (JsonException exception)
        {
            error = $"Host command JSON is malformed: {exception.Message}";
            return null;
        }
        catch (InvalidOperationException)
        {
            // Well-formed JSON can still escape half of a UTF-16 pair ("\ud800"), which is no text at all.
            error = "Host command JSON holds a string that is not valid Unicode (a lone surrogate escape)";
            return null;
        }
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
