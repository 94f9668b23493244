/*
 * Pins how one line of host input becomes a command, in a plain form split at spaces and in a JSON
 * form. TryParse has three outcomes, and callers must tell them apart: a command, a rejection with
 * a reason, or false with a null error for a blank line that needs no report.
 */
using Velora.Desktop;

namespace Velora.Tests.Desktop;

public class HostCommandParserTests
{
    /// <summary>
    /// In the plain form the first two spaces split the line and the rest is the argument, so
    /// double and trailing spaces in a file name survive while a final \r is dropped. A missing
    /// argument becomes an empty string. JSON may have leading spaces and its keys in either order.
    /// </summary>
    public static TheoryData<string, string, string, string> Commands => new()
    {
        { "Manager SetEffect Blur", "Manager", "SetEffect", "Blur" },
        { "Manager SetSong /music/My Song  (live).mp3 ", "Manager", "SetSong", "/music/My Song  (live).mp3 " },
        { "Manager Save ", "Manager", "Save", "" },
        { "Manager Save", "Manager", "Save", "" },
        { "Manager SetImage a b\r", "Manager", "SetImage", "a b" },
        { """{"object":"Manager","operation":"SetSong","arg":"x \"y\"\nz"}""", "Manager", "SetSong", "x \"y\"\nz" },
        { """  {"operation":"Save","object":"Manager"}""", "Manager", "Save", "" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Reads_the_object_the_operation_and_the_argument_verbatim(string line, string objectName, string operation, string argument)
    {
        Assert.True(HostCommandParser.TryParse(line, out var command, out var error), error);
        Assert.Equal(new(objectName, operation, argument), command);
    }

    /// <summary>
    /// A space is a separator even where nothing stands before it: in "Manager  Blur" the operation
    /// is the empty text between the two spaces. JSON is held to known fields, string values and
    /// unrepeated keys.
    /// </summary>
    [Theory]
    [InlineData("Manager", "no operation")]
    [InlineData(" Manager Save", "empty object")]
    [InlineData("Manager  Blur", "empty operation")]
    [InlineData("{\"object\":\"Manager\",", "malformed")]
    [InlineData("{\"object\":\"Manager\",\"operation\":\"Save\"} extra", "malformed")]
    [InlineData("{\"object\":\"Manager\",\"operation\":3}", "must be a string")]
    [InlineData("{\"object\":\"Manager\"}", "lacks the \"operation\"")]
    [InlineData("{\"object\":\"\",\"operation\":\"Save\"}", "empty object")]
    [InlineData("{\"object\":\"Manager\",\"operation\":\"SetSong\",\"args\":\"a\"}", "unknown field")]
    [InlineData("{\"object\":\"A\",\"object\":\"B\",\"operation\":\"Save\"}", "malformed")]
    public void Rejects_malformed_lines_with_a_reason(string line, string reason)
    {
        Assert.False(HostCommandParser.TryParse(line, out var command, out var error));
        Assert.Null(command);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\r")]
    [InlineData("   \t ")]
    public void Ignores_blank_lines_without_an_error(string line)
    {
        Assert.False(HostCommandParser.TryParse(line, out var command, out var error));
        Assert.Null(command);
        Assert.Null(error);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Caps_the_line_at_sixty_four_kibibytes_of_utf8(int bytesPerChar, bool accepted)
    {
        // The prefix is 16 bytes, so 65520 characters follow it. As 'e' they make exactly 65536
        // bytes, which still passes; as 'é' they make 16 + 131040 = 131056 bytes, which does not.
        const string prefix = "Manager SetSong ";
        // "é" is two UTF-8 bytes: the same character count passes as ASCII and fails as accented text.
        var line = prefix + new string(bytesPerChar == 1 ? 'e' : 'é', HostCommandParser.MaxLineBytes - prefix.Length);

        Assert.Equal(accepted, HostCommandParser.TryParse(line, out _, out var error));
        if (!accepted) Assert.Contains("longer than 65536 bytes", error);
    }
}
