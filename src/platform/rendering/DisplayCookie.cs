using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Velora.Platform.Rendering;

/// <summary>
/// A random key that a private X server asks its clients for (an X authority file with one
/// MIT-MAGIC-COOKIE-1 entry), so no other local user can watch what the server draws or send it input. The
/// file sits in a folder only this user can read and goes with it.
/// </summary>
public sealed class DisplayCookie : IDisposable
{
    private const ushort AnyAddress = 0xFFFF;
    private const string Scheme = "MIT-MAGIC-COOKIE-1";

    private readonly string folder;
    private readonly byte[] key = RandomNumberGenerator.GetBytes(16);

    private DisplayCookie(string folder)
    {
        this.folder = folder;
        Path = System.IO.Path.Combine(folder, "Xauthority");
    }

    /// <summary>The authority file: the server's -auth, and the clients' XAUTHORITY.</summary>
    public string Path { get; }

    /// <summary>Makes the file with an entry for any display: the server reads only the key.</summary>
    public static DisplayCookie Create()
    {
        // A fresh temporary folder is open to its owner alone (mode 700), so no one else reaches the file in it.
        var cookie = new DisplayCookie(Directory.CreateTempSubdirectory("velora-display-").FullName);
        cookie.Write(displayNumber: "");
        return cookie;
    }

    /// <summary>Names the display the server took: a client looks for its own display's number.</summary>
    public void ForDisplay(string displayNumber) => Write(displayNumber);

    private void Write(string displayNumber)
    {
        using var entry = new MemoryStream();
        WriteShort(entry, AnyAddress);
        WriteField(entry, []);
        WriteField(entry, Encoding.ASCII.GetBytes(displayNumber));
        WriteField(entry, Encoding.ASCII.GetBytes(Scheme));
        WriteField(entry, key);
        File.WriteAllBytes(Path, entry.ToArray());
    }

    private static void WriteField(Stream stream, byte[] bytes)
    {
        WriteShort(stream, (ushort)bytes.Length);
        stream.Write(bytes);
    }

    private static void WriteShort(Stream stream, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        stream.Write(bytes);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }   // a few bytes, left for the system to clear from its temporary folder
    }
}
