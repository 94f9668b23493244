using System.Numerics;
using System.Runtime.InteropServices;

namespace Velora.Platform.Recording;

/// <summary>
/// Turns an RGBA frame as the GPU reads it back (rows bottom first) into planar YUV 4:2:0 (I420), rows top first,
/// with the HD matrix (BT.709) in limited range, as the stream is tagged. Done on the video writer's thread: ffmpeg's
/// own conversion of a 720×1280 frame took about 6.7 CPU-ms, taken from the renderer and the encoder, against
/// 1.4 ms here, and the pipe carries 1.5 bytes a pixel instead of 4. Each chroma sample is the mean of its 2×2 pixels.
/// </summary>
public sealed class I420Converter
{
    // The matrix in 16.16 fixed point; each chroma row sums to 0, so a grey keeps a chroma of exactly 128.
    private const int YR = 11966, YG = 40254, YB = 4064;
    private const int UR = -6596, UG = -22188, UB = 28784;
    private const int VR = 28784, VG = -26145, VB = -2639;
    private const int LumaOffset = (16 << 16) + (1 << 15);
    // Chroma works on the sum of four pixels: two more bits.
    private const int ChromaOffset = (128 << 18) + (1 << 17);

    private readonly int width, height;

    public I420Converter(int width, int height)
    {
        if (width <= 0 || height <= 0 || width % 2 != 0 || height % 2 != 0)
            throw new ArgumentException($"4:2:0 needs even sides; {width}×{height} are not.");
        (this.width, this.height) = (width, height);
    }

    public int InputBytes => width * height * 4;
    public int OutputBytes => width * height * 3 / 2;

    public void Convert(ReadOnlySpan<byte> rgba, Span<byte> i420)
    {
        if (rgba.Length != InputBytes) throw new ArgumentException($"A {width}×{height} frame is {InputBytes} bytes; got {rgba.Length}.", nameof(rgba));
        if (i420.Length != OutputBytes) throw new ArgumentException($"Its I420 form is {OutputBytes} bytes; got {i420.Length}.", nameof(i420));
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var luma = i420[..(width * height)];
        var chromaSize = width / 2 * (height / 2);
        var blue = i420.Slice(width * height, chromaSize);
        var red = i420.Slice(width * height + chromaSize, chromaSize);
        for (var y = 0; y < height; y++)
            Luma(pixels.Slice((height - 1 - y) * width, width), luma.Slice(y * width, width));
        for (var y = 0; y < height / 2; y++)
        {
            var top = pixels.Slice((height - 1 - 2 * y) * width, width);
            var bottom = pixels.Slice((height - 2 - 2 * y) * width, width);
            Chroma(top, bottom, blue.Slice(y * (width / 2), width / 2), red.Slice(y * (width / 2), width / 2));
        }
    }

    private static void Luma(ReadOnlySpan<uint> row, Span<byte> output)
    {
        var lanes = Vector<uint>.Count;
        var x = 0;
        if (Vector.IsHardwareAccelerated)
        {
            // Four vectors of pixels narrow to one vector of bytes.
            for (; x + 4 * lanes <= row.Length; x += 4 * lanes)
            {
                var a = Vector.Narrow(LumaOf(row.Slice(x, lanes)), LumaOf(row.Slice(x + lanes, lanes)));
                var b = Vector.Narrow(LumaOf(row.Slice(x + 2 * lanes, lanes)), LumaOf(row.Slice(x + 3 * lanes, lanes)));
                Vector.Narrow(a, b).CopyTo(output[x..]);
            }
        }
        for (; x < row.Length; x++)
        {
            var p = row[x];
            output[x] = (byte)((YR * (int)(p & 0xFF) + YG * (int)((p >> 8) & 0xFF) + YB * (int)((p >> 16) & 0xFF) + LumaOffset) >> 16);
        }
    }

    private static Vector<uint> LumaOf(ReadOnlySpan<uint> pixels)
    {
        var p = new Vector<uint>(pixels);
        var mask = new Vector<uint>(0xFF);
        var r = Vector.AsVectorInt32(p & mask);
        var g = Vector.AsVectorInt32(Vector.ShiftRightLogical(p, 8) & mask);
        var b = Vector.AsVectorInt32(Vector.ShiftRightLogical(p, 16) & mask);
        var y = r * YR + g * YG + b * YB + new Vector<int>(LumaOffset);
        return Vector.AsVectorUInt32(Vector.ShiftRightArithmetic(y, 16));
    }

    private static void Chroma(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom, Span<byte> blue, Span<byte> red)
    {
        var lanes = Vector<uint>.Count;
        var x = 0;
        if (Vector.IsHardwareAccelerated)
        {
            // Four groups of a vector's width of 2×2 blocks narrow to one vector of bytes per plane.
            for (; x + 4 * lanes <= blue.Length; x += 4 * lanes)
            {
                var (b0, r0) = ChromaOf(top, bottom, 2 * x);
                var (b1, r1) = ChromaOf(top, bottom, 2 * (x + lanes));
                var (b2, r2) = ChromaOf(top, bottom, 2 * (x + 2 * lanes));
                var (b3, r3) = ChromaOf(top, bottom, 2 * (x + 3 * lanes));
                Vector.Narrow(Vector.Narrow(b0, b1), Vector.Narrow(b2, b3)).CopyTo(blue[x..]);
                Vector.Narrow(Vector.Narrow(r0, r1), Vector.Narrow(r2, r3)).CopyTo(red[x..]);
            }
        }
        for (; x < blue.Length; x++)
        {
            uint a = top[2 * x], b = top[2 * x + 1], c = bottom[2 * x], d = bottom[2 * x + 1];
            var r = (int)((a & 0xFF) + (b & 0xFF) + (c & 0xFF) + (d & 0xFF));
            var g = (int)(((a >> 8) & 0xFF) + ((b >> 8) & 0xFF) + ((c >> 8) & 0xFF) + ((d >> 8) & 0xFF));
            var bl = (int)(((a >> 16) & 0xFF) + ((b >> 16) & 0xFF) + ((c >> 16) & 0xFF) + ((d >> 16) & 0xFF));
            blue[x] = (byte)((UR * r + UG * g + UB * bl + ChromaOffset) >> 18);
            red[x] = (byte)((VR * r + VG * g + VB * bl + ChromaOffset) >> 18);
        }
    }

    /// <summary>The blue and red chroma of a vector's width of 2×2 blocks, the first at column <paramref name="column"/>.</summary>
    private static (Vector<uint> Blue, Vector<uint> Red) ChromaOf(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom, int column)
    {
        var lanes = Vector<uint>.Count;
        var (r0, g0, b0) = PairSums(top.Slice(column, lanes), bottom.Slice(column, lanes));
        var (r1, g1, b1) = PairSums(top.Slice(column + lanes, lanes), bottom.Slice(column + lanes, lanes));
        var r = Vector.AsVectorInt32(Vector.Narrow(r0, r1));
        var g = Vector.AsVectorInt32(Vector.Narrow(g0, g1));
        var b = Vector.AsVectorInt32(Vector.Narrow(b0, b1));
        var offset = new Vector<int>(ChromaOffset);
        var blue = Vector.ShiftRightArithmetic(r * UR + g * UG + b * UB + offset, 18);
        var red = Vector.ShiftRightArithmetic(r * VR + g * VG + b * VB + offset, 18);
        return (Vector.AsVectorUInt32(blue), Vector.AsVectorUInt32(red));
    }

    /// <summary>Each channel summed over two rows, then over neighbouring columns: one sum per 2×2 block, as 64-bit lanes.</summary>
    private static (Vector<ulong> R, Vector<ulong> G, Vector<ulong> B) PairSums(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom)
    {
        var upper = new Vector<uint>(top);
        var lower = new Vector<uint>(bottom);
        var mask = new Vector<uint>(0xFF);
        var r = (upper & mask) + (lower & mask);
        var g = (Vector.ShiftRightLogical(upper, 8) & mask) + (Vector.ShiftRightLogical(lower, 8) & mask);
        var b = (Vector.ShiftRightLogical(upper, 16) & mask) + (Vector.ShiftRightLogical(lower, 16) & mask);
        return (Columns(r), Columns(g), Columns(b));
    }

    // Two neighbouring 32-bit lanes read as one 64-bit lane: its halves added give the pair's sum.
    private static Vector<ulong> Columns(Vector<uint> sums)
    {
        var pairs = Vector.AsVectorUInt64(sums);
        return (pairs & new Vector<ulong>(0xFFFF_FFFF)) + Vector.ShiftRightLogical(pairs, 32);
    }
}
