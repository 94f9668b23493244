using System.Runtime.InteropServices;
using Velora.Platform.Logging;

namespace Velora.Platform.Rendering.Text;

/// <summary>
/// The Unicode bidirectional algorithm as ICU's ubidi runs it, from the libicuuc the .NET runtime itself uses on
/// Linux, found when the program runs. <see cref="Load"/> falls back to <see cref="PlainBidiResolver"/>, saying so,
/// where no ICU can be opened.
/// </summary>
public sealed unsafe class IcuBidiResolver : IBidiResolver
{
    /// <summary>UBIDI_DEFAULT_LTR: the paragraph takes its first strong letter's direction, else left to right.</summary>
    private const byte DefaultLeftToRight = 0xFE;

    private readonly delegate* unmanaged<nint> open;
    private readonly delegate* unmanaged<nint, void> close;
    private readonly delegate* unmanaged<nint, char*, int, byte, byte*, int*, void> setPara;
    private readonly delegate* unmanaged<nint, byte> getParaLevel;
    private readonly delegate* unmanaged<nint, int*, byte*> getLevels;

    private IcuBidiResolver(nint library, string suffix)
    {
        open = (delegate* unmanaged<nint>)Export(library, "ubidi_open", suffix);
        close = (delegate* unmanaged<nint, void>)Export(library, "ubidi_close", suffix);
        setPara = (delegate* unmanaged<nint, char*, int, byte, byte*, int*, void>)Export(library, "ubidi_setPara", suffix);
        getParaLevel = (delegate* unmanaged<nint, byte>)Export(library, "ubidi_getParaLevel", suffix);
        getLevels = (delegate* unmanaged<nint, int*, byte*>)Export(library, "ubidi_getLevels", suffix);
    }

    /// <summary>ICU's resolver when libicuuc opens, else the plain rule, with a warning that says why.</summary>
    public static IBidiResolver Load(ILog log)
    {
        if (TryOpen() is { } icu) return icu;
        log.Warn("ICU (libicuuc) cannot be opened, so mixed left-to-right and right-to-left text is ordered by a plain rule; installing libicu puts it right.");
        return new PlainBidiResolver();
    }

    /// <summary>The newest libicuuc that opens and exports ubidi, or null.</summary>
    public static IcuBidiResolver? TryOpen()
    {
        // ICU versions its file and its symbols alike (libicuuc.so.72 exports ubidi_open_72); some builds leave
        // the symbols plain.
        for (var version = 90; version >= 50; version--)
        {
            if (!NativeLibrary.TryLoad($"libicuuc.so.{version}", out var library)) continue;
            foreach (var suffix in new[] { $"_{version}", "" })
                if (NativeLibrary.TryGetExport(library, "ubidi_open" + suffix, out _)) return new IcuBidiResolver(library, suffix);
            NativeLibrary.Free(library);
        }
        return null;
    }

    private static nint Export(nint library, string name, string suffix) =>
        NativeLibrary.TryGetExport(library, name + suffix, out var address) ? address : throw new EntryPointNotFoundException($"{name}{suffix} is not in libicuuc.");

    public BidiLevels Resolve(string paragraph)
    {
        if (paragraph.Length == 0) return new BidiLevels([], 0);
        var bidi = open();
        if (bidi == 0) throw new OutOfMemoryException("ICU could not make a bidirectional resolver.");
        try
        {
            var error = 0;
            // ICU keeps the text's address until the levels are read, so the string stays pinned for both calls.
            fixed (char* text = paragraph)
            {
                setPara(bidi, text, paragraph.Length, DefaultLeftToRight, null, &error);
                if (error > 0) throw new InvalidOperationException($"ICU could not resolve the text's directions (error {error}).");
                var levels = getLevels(bidi, &error);
                if (error > 0 || levels is null) throw new InvalidOperationException($"ICU could not give the text's levels (error {error}).");
                var copy = new byte[paragraph.Length];
                // The top bit marks an override, not a level.
                for (var i = 0; i < copy.Length; i++) copy[i] = (byte)(levels[i] & 0x7F);
                return new BidiLevels(copy, getParaLevel(bidi));
            }
        }
        finally { close(bidi); }
    }
}
