/*
 * Reads a PNG held in memory one row at a time, without ever holding the whole picture unpacked.
 * TryOpen walks the chunk list, gathers size, palette and transparency, and notes where the IDAT
 * data lies; ChunkStream then joins those pieces so that a ZLibStream can unpack them as one
 * stream. ReadRow pulls one filtered row from that stream, Unfilter restores it with the help of
 * the row above, and ToPremultipliedRgba converts it for the caller. Rows can only be read in
 * order, top to bottom, and the caller counts them against Height.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velora.Platform.Requests;

/// <summary>
/// The rows of a PNG, top first, one at a time as premultiplied RGBA8 (16-bit samples keep their high byte), so
/// a huge picture can be shrunk while it is read instead of after. The image library decodes a PNG only whole;
/// this reads the plain, non-interlaced kinds, which is what cameras and editors write. Colour values are taken as
/// stored, without colour-space conversion, as the library's decode into a colour-space-less bitmap does.
/// </summary>
internal sealed class PngRows : IDisposable
{
    /// <summary>Keeps the row buffers to a few megabytes; a picture wider than this is no photograph, and the library decodes it whole.</summary>
    private const int MaxWidth = 1 << 20;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Unpacked image data: for each row one filter byte, then the packed samples.
    /// </summary>
    private readonly Stream pixels;
    private readonly int bitDepth;
    private readonly int colorType;
    /// <summary>
    /// Distance in bytes to the matching byte of the pixel on the left, as the filters need it.
    /// </summary>
    private readonly int filterStep;
    /// <summary>
    /// 256 RGBA entries with alpha not yet multiplied in; entries the file doesn't define stay
    /// transparent black.
    /// </summary>
    private readonly byte[] palette;
    /// <summary>
    /// The one grey value or the red, green, blue triple that counts as transparent, at the file's
    /// bit depth; palette pictures keep their alpha in the palette instead.
    /// </summary>
    private readonly ushort[]? transparent;
    private byte[] row;
    /// <summary>
    /// Swapped with row at the start of each ReadRow, so it holds the restored row above. It starts
    /// as zeros, which is what the first row is filtered against.
    /// </summary>
    private byte[] previous;
    /// <summary>
    /// Never goes back to false: each row may build on the one above, so nothing after a bad row
    /// can be restored.
    /// </summary>
    private bool damaged;

    private PngRows(Stream pixels, int width, int height, int bitDepth, int colorType, byte[] palette, ushort[]? transparent)
    {
        this.pixels = pixels;
        Width = width;
        Height = height;
        this.bitDepth = bitDepth;
        this.colorType = colorType;
        this.palette = palette;
        this.transparent = transparent;
        var bitsPerPixel = Samples(colorType) * bitDepth;
        // Pixels smaller than a byte still filter against the byte before: 1-bit grey gives 1 / 8
        // = 0, raised to 1, while 16-bit RGB gives 48 / 8 = 6.
        filterStep = Math.Max(1, bitsPerPixel / 8);
        // Rounded up to whole bytes, as each row starts on a byte boundary: 10 pixels of 1 bit
        // take (10 + 7) / 8 = 2 bytes.
        row = new byte[((long)width * bitsPerPixel + 7) / 8];
        previous = new byte[row.Length];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A reader of <paramref name="png"/>'s rows; null when it is no PNG of a kind read here (interlaced, say).</summary>
    public static PngRows? TryOpen(byte[] png)
    {
        // 33 bytes are the 8 of the signature plus a whole IHDR chunk: 4 length, 4 type, 13
        // content, 4 checksum.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        var palette = new byte[256 * 4];
        ushort[]? transparent = null;
        var data = new List<(int Offset, int Length)>();
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // A length above int.MaxValue reads as negative; the walk ends and what was found so
            // far decides.
            if (length < 0) break;
            var type = png.AsSpan(at + 4, 4);
            if (at + 12L + length > png.Length)
            {
                // A cut-off file: the pixel data it still has is read, the rows after it are transparent.
                if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, png.Length - at - 8));
                break;
            }
            var body = png.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                // Bytes 10 to 12 are the compression, filter and interlace methods; only 0 is read
                // here for each.
                if (length < 13 || body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
                (width, height, bitDepth, colorType) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]), body[8], body[9]);
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Sets each alpha to 255, so a tRNS chunk has to come after this one to take
                // effect.
                for (var i = 0; i < Math.Min(256, length / 3); i++)
                    (palette[i * 4], palette[i * 4 + 1], palette[i * 4 + 2], palette[i * 4 + 3]) = (body[i * 3], body[i * 3 + 1], body[i * 3 + 2], 255);
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // Depends on IHDR having set colorType already. A list shorter than the palette
                // leaves the remaining entries opaque.
                if (colorType == 3) for (var i = 0; i < Math.Min(256, length); i++) palette[i * 4 + 3] = body[i];
                else
                {
                    transparent = new ushort[length / 2];
                    for (var i = 0; i < transparent.Length; i++) transparent[i] = BinaryPrimitives.ReadUInt16BigEndian(body[(i * 2)..]);
                }
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            // Steps over length, type, content and checksum. The bounds check above keeps the sum
            // within png.Length, so it can't overflow.
            at += 12 + length;
        }
        // Without an IHDR chunk the size is still 0 and colorType -1, so that case ends here too.
        if (width <= 0 || height <= 0 || width > MaxWidth || data.Count == 0 || !Supported(colorType, bitDepth)) return null;
        // Nothing is unpacked yet: the stream reads from png as rows are asked for, so the array
        // must stay unchanged until the last row.
        var zlib = new ZLibStream(new ChunkStream(png, data), CompressionMode.Decompress);
        return new PngRows(zlib, width, height, bitDepth, colorType, palette, transparent);
    }

    /// <summary>Writes the next row into <paramref name="rgba"/> (Width × 4 bytes); rows past damage in the file are transparent.</summary>
    public void ReadRow(Span<byte> rgba)
    {
        (row, previous) = (previous, row);
        if (!damaged)
        {
            try
            {
                var filter = pixels.ReadByte();
                // One read may return less than a row, at a chunk's end for instance; ReadExactly
                // goes on until the row is full and throws if the data ends first.
                pixels.ReadExactly(row);
                damaged = filter is < 0 or > 4;
                if (!damaged) Unfilter(filter);
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException) { damaged = true; }
        }
        if (damaged)
        {
            Array.Clear(row);
            rgba.Clear();
            return;
        }
        ToPremultipliedRgba(rgba);
    }

    public void Dispose() => pixels.Dispose();

    private static int Samples(int colorType) => colorType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };

    private static bool Supported(int colorType, int bitDepth) => colorType switch
    {
        0 => bitDepth is 1 or 2 or 4 or 8 or 16,
        3 => bitDepth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => bitDepth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Restores row in place, left to right, so the bytes at i - step are already restored when
    /// used. Additions wrap at 256, as in 200 + 100 = 44, and filter 0 leaves the row as it is.
    /// </summary>
    private void Unfilter(int filter)
    {
        var step = filterStep;
        switch (filter)
        {
            case 1:
                for (var i = step; i < row.Length; i++) row[i] += row[i - step];
                break;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += previous[i];
                break;
            case 3:
                // The sum is taken as int before halving, so it doesn't wrap: 200 and 101 give
                // 150.
                for (var i = 0; i < row.Length; i++) row[i] += (byte)(((i >= step ? row[i - step] : 0) + previous[i]) / 2);
                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                    row[i] += (byte)(i >= step ? Paeth(row[i - step], previous[i], previous[i - step]) : previous[i]);
                break;
        }
    }

    /// <summary>
    /// Picks whichever of left, above and above-left is nearest to a + b - c. With 50, 60 and 40
    /// the target is 70, the distances are 20, 10 and 30, and 60 wins. Ties go to a, then b;
    /// another order would restore different bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private void ToPremultipliedRgba(Span<byte> rgba)
    {
        // The common kinds, 8-bit colour with or without alpha, take a short way.
        if (bitDepth == 8 && colorType == 2 && transparent is null)
        {
            for (var x = 0; x < Width; x++)
            {
                rgba[x * 4] = row[x * 3];
                rgba[x * 4 + 1] = row[x * 3 + 1];
                rgba[x * 4 + 2] = row[x * 3 + 2];
                rgba[x * 4 + 3] = 255;
            }
            return;
        }
        if (bitDepth == 8 && colorType == 6)
        {
            for (var x = 0; x < Width * 4; x += 4)
            {
                var a = row[x + 3];
                rgba[x] = Premultiply(row[x], a);
                rgba[x + 1] = Premultiply(row[x + 1], a);
                rgba[x + 2] = Premultiply(row[x + 2], a);
                rgba[x + 3] = a;
            }
            return;
        }
        // 16-bit samples are stored high byte first, so reading just the byte at a sample's offset
        // gives its high byte.
        var bytesPerSample = bitDepth == 16 ? 2 : 1;
        for (var x = 0; x < Width; x++)
        {
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case 0:
                    var grey = Sample(x, 0, 1);
                    r = g = b = Scale(grey);
                    // Compared before scaling, because the file states the value at its own depth:
                    // a 4-bit 5 is matched as 5, not as the 85 it is shown as.
                    if (transparent is [var tg, ..] && grey == tg) a = 0;
                    break;
                case 3:
                    var index = Sample(x, 0, 1) * 4;
                    (r, g, b, a) = (palette[index], palette[index + 1], palette[index + 2], palette[index + 3]);
                    break;
                case 4:
                    r = g = b = row[x * 2 * bytesPerSample];
                    a = row[(x * 2 + 1) * bytesPerSample];
                    break;
                default:
                    var samples = colorType == 6 ? 4 : 3;
                    var at = x * samples * bytesPerSample;
                    (r, g, b) = (row[at], row[at + bytesPerSample], row[at + 2 * bytesPerSample]);
                    // The colour match below uses full samples, so two 16-bit colours that differ
                    // only in their low bytes are still told apart.
                    if (colorType == 6) a = row[at + 3 * bytesPerSample];
                    else if (transparent is [var tr, var tgreen, var tb] && Sample(x, 0, 3) == tr && Sample(x, 1, 3) == tgreen && Sample(x, 2, 3) == tb) a = 0;
                    break;
            }
            rgba[x * 4] = Premultiply(r, a);
            rgba[x * 4 + 1] = Premultiply(g, a);
            rgba[x * 4 + 2] = Premultiply(b, a);
            rgba[x * 4 + 3] = a;
        }
    }

    /// <summary>Sample <paramref name="channel"/> of pixel <paramref name="x"/> at the file's bit depth.</summary>
    private int Sample(int x, int channel, int channels)
    {
        var index = (long)x * channels + channel;
        if (bitDepth == 16) return BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan((int)(index * 2)));
        if (bitDepth == 8) return row[index];
        var bit = index * bitDepth;
        // Leftmost pixels sit in the highest bits. At 2 bits, pixel 5 starts at bit 10: byte 1,
        // shifted right by 8 - 2 - 2 = 4, masked with 3.
        return (row[bit / 8] >> (8 - bitDepth - (int)(bit % 8))) & ((1 << bitDepth) - 1);
    }

    /// <summary>
    /// Stretches small depths over the full range, so 2-bit 0, 1, 2, 3 become 0, 85, 170, 255.
    /// </summary>
    private byte Scale(int grey) => bitDepth switch
    {
        16 => (byte)(grey >> 8),
        8 => (byte)grey,
        _ => (byte)(grey * 255 / ((1 << bitDepth) - 1)),
    };

    /// <summary>
    /// Adding 127 rounds to the nearest value: 200 at alpha 128 gives 25727 / 255 = 100.
    /// </summary>
    private static byte Premultiply(byte value, byte alpha) => alpha == 255 ? value : (byte)((value * alpha + 127) / 255);

    /// <summary>The IDAT chunks' contents read one after another as one stream.</summary>
    private sealed class ChunkStream(byte[] file, List<(int Offset, int Length)> chunks) : Stream
    {
        private int chunk;
        /// <summary>
        /// Bytes already handed out from the current chunk.
        /// </summary>
        private int within;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Passes used-up and empty chunks first, since returning 0 for one of them would look
            // like the end of the stream.
            while (chunk < chunks.Count && within == chunks[chunk].Length)
            {
                chunk++;
                within = 0;
            }
            if (chunk == chunks.Count || buffer.IsEmpty) return 0;
            var (start, length) = chunks[chunk];
            var n = Math.Min(buffer.Length, length - within);
            file.AsSpan(start + within, n).CopyTo(buffer);
            within += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
