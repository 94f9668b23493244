using System.Runtime.InteropServices;

namespace Velora.Platform.Rendering;

/// <summary>
/// Reads render targets back through OpenGL pixel-buffer objects: the read is queued behind the drawing and
/// fenced, and the buffer is mapped only when the pixels are wanted (a frame later), so the frame loop does not
/// wait for the GPU to finish the frame it just drew. Raylib does not wrap these calls; they are looked up in the
/// GL library its window already loaded. <see cref="TryCreate"/> gives null when any is missing.
/// </summary>
internal sealed unsafe class GlPixelBuffers : IDisposable
{
    private const uint PixelPackBuffer = 0x88EB, StreamRead = 0x88E1, ReadFramebuffer = 0x8CA8, Framebuffer = 0x8D40;
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401, MapReadBit = 0x0001;
    private const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommandsBit = 0x1, TimeoutExpired = 0x911B, WaitFailed = 0x911D;
    private const ulong WaitStep = 1_000_000_000;   // ns; a wait that long is retried, not given up

    private readonly delegate* unmanaged<int, uint*, void> genBuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteBuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindBuffer;
    private readonly delegate* unmanaged<uint, nint, void*, uint, void> bufferData;
    private readonly delegate* unmanaged<uint, nint, nint, uint, void*> mapBufferRange;
    private readonly delegate* unmanaged<uint, byte> unmapBuffer;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private readonly delegate* unmanaged<uint, uint, nint> fenceSync;
    private readonly delegate* unmanaged<nint, uint, ulong, uint> clientWaitSync;
    private readonly delegate* unmanaged<nint, void> deleteSync;
    private readonly Stack<uint> free = new();
    private readonly List<uint> all = [];
    private int bufferBytes;

    private GlPixelBuffers(Func<string, nint> find)
    {
        genBuffers = (delegate* unmanaged<int, uint*, void>)find("glGenBuffers");
        deleteBuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteBuffers");
        bindBuffer = (delegate* unmanaged<uint, uint, void>)find("glBindBuffer");
        bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)find("glBufferData");
        mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)find("glMapBufferRange");
        unmapBuffer = (delegate* unmanaged<uint, byte>)find("glUnmapBuffer");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)find("glBindFramebuffer");
        readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)find("glReadPixels");
        fenceSync = (delegate* unmanaged<uint, uint, nint>)find("glFenceSync");
        clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)find("glClientWaitSync");
        deleteSync = (delegate* unmanaged<nint, void>)find("glDeleteSync");
    }

    /// <summary>The reader for the current GL context, or null when the GL library or one of its calls cannot be found.</summary>
    public static GlPixelBuffers? TryCreate()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup))
            return null;
        var getProc = (delegate* unmanaged<byte*, nint>)lookup;
        var missing = false;
        nint Find(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            nint address;
            fixed (byte* p = bytes) address = getProc(p);
            missing |= address == 0;
            return address;
        }
        var buffers = new GlPixelBuffers(Find);
        return missing ? null : buffers;
    }

    /// <summary>Queues a read of framebuffer <paramref name="framebuffer"/> (width × height RGBA8) into <paramref name="destination"/>.</summary>
    public PendingPixels Begin(uint framebuffer, int width, int height, byte[] destination)
    {
        var bytes = width * height * 4;
        if (destination.Length != bytes)
            throw new ArgumentException($"A {width}×{height} target needs {bytes} bytes; got {destination.Length}.", nameof(destination));
        var buffer = Rent(bytes);
        bindFramebuffer(ReadFramebuffer, framebuffer);
        bindBuffer(PixelPackBuffer, buffer);
        readPixels(0, 0, width, height, Rgba, UnsignedByte, null);
        bindBuffer(PixelPackBuffer, 0);
        bindFramebuffer(Framebuffer, 0);
        return new Pending(this, buffer, fenceSync(SyncGpuCommandsComplete, 0), destination);
    }

    public void Dispose()
    {
        if (all.Count == 0) return;
        var ids = all.ToArray();
        fixed (uint* p = ids) deleteBuffers(ids.Length, p);
        all.Clear();
        free.Clear();
    }

    private uint Rent(int bytes)
    {
        if (bytes != bufferBytes) Dispose();   // a recording of another size: the old buffers are of no use
        bufferBytes = bytes;
        if (free.TryPop(out var buffer)) return buffer;
        genBuffers(1, &buffer);
        bindBuffer(PixelPackBuffer, buffer);
        bufferData(PixelPackBuffer, bytes, null, StreamRead);
        bindBuffer(PixelPackBuffer, 0);
        all.Add(buffer);
        return buffer;
    }

    private void Return(uint buffer, int bytes)
    {
        if (bytes == bufferBytes && all.Contains(buffer)) free.Push(buffer);
    }

    private sealed class Pending(GlPixelBuffers gl, uint buffer, nint fence, byte[] destination) : PendingPixels
    {
        private readonly int bytes = destination.Length;
        private bool ended;

        public override void Complete()
        {
            if (ended) return;
            ended = true;
            try
            {
                uint waited;
                do waited = gl.clientWaitSync(fence, SyncFlushCommandsBit, WaitStep);
                while (waited == TimeoutExpired);
                if (waited == WaitFailed) throw new InvalidOperationException("The GPU could not say when the read-back was done.");
                gl.bindBuffer(PixelPackBuffer, buffer);
                var mapped = gl.mapBufferRange(PixelPackBuffer, 0, bytes, MapReadBit);
                if (mapped == null)
                {
                    gl.bindBuffer(PixelPackBuffer, 0);
                    throw new InvalidOperationException("The read-back buffer could not be mapped.");
                }
                new ReadOnlySpan<byte>(mapped, bytes).CopyTo(destination);
                gl.unmapBuffer(PixelPackBuffer);
                gl.bindBuffer(PixelPackBuffer, 0);
            }
            finally
            {
                End();
            }
        }

        public override void Dispose()
        {
            if (!ended)
            {
                ended = true;
                End();
            }
            base.Dispose();
        }

        private void End()
        {
            gl.deleteSync(fence);
            gl.Return(buffer, bytes);
        }
    }
}
