using System.Text;

namespace Velora.Desktop;

/// <summary>
/// Reads lines from a text stream keeping at most a bounded number of characters: the rest of an over-long line
/// is read and thrown away, so a peer that never sends a line end cannot make us buffer without limit.
/// </summary>
public sealed class CappedLineReader(TextReader reader, int maxChars)
{
    private readonly StringBuilder line = new();

    /// <summary>The next line without its "\n", or null at the end of the stream.</summary>
    /// <param name="tooLong">True when the line went past the cap; the text returned is then empty.</param>
    public string? ReadLine(out bool tooLong)
    {
        line.Clear();
        tooLong = false;
        var sawAny = false;
        // One character at a time: a block read could wait for more input after a complete line.
        for (var next = reader.Read(); next >= 0; next = reader.Read())
        {
            sawAny = true;
            if (next == '\n') return tooLong ? "" : line.ToString();
            if (tooLong) continue;
            if (line.Length == maxChars)
            {
                tooLong = true;
                line.Clear();
                continue;
            }

            line.Append((char)next);
        }

        return sawAny ? (tooLong ? "" : line.ToString()) : null;
    }
}
