using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Engine.Raylib;

/// <summary>
/// A file mapped read-only into memory. Only the pages that are read become resident (and, being the file's own
/// clean pages, the system can drop them again), where reading a 15-20 MiB CJK font whole would keep every byte of
/// it on the managed heap for the life of the process, although drawing a few hundred glyphs touches little of it.
/// </summary>
public sealed unsafe partial class MappedFile : MemoryManager<byte>
{
    private readonly MemoryMappedFile map;
    private readonly MemoryMappedViewAccessor view;
    private readonly byte* mapped;
    private readonly byte* start;
    private readonly int length;
    private bool disposed;

    private MappedFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        this.map = map;
        this.view = view;
        this.length = length;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        mapped = p;
        start = p + view.PointerOffset;
    }

    /// <summary>Maps <paramref name="path"/>; an empty file or one over 2 GiB is refused with an <see cref="IOException"/>.</summary>
    public static MappedFile Open(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var size = stream.Length;
        if (size == 0 || size > int.MaxValue)
        {
            throw new IOException(size == 0 ? "the file is empty" : "the file is too large");
        }

        var map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        try
        {
            return new MappedFile(map, map.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read), (int)size);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    public int Length => length;

    /// <summary>
    /// Unmaps the pages read so far; they stay in the system's page cache and are mapped again when next read. The
    /// mapping and every span over it stay valid.
    /// </summary>
    public void DropResidentPages()
    {
        if (!disposed)
        {
            _ = Madvise(mapped, (nuint)(length + (start - mapped)), DontNeed);
        }
    }

    private const int DontNeed = 4;

    [System.Runtime.InteropServices.LibraryImport("libc.so.6", EntryPoint = "madvise")]
    private static partial int Madvise(byte* address, nuint length, int advice);

    public override Span<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return new Span<byte>(start, length);
    }

    // The mapping never moves: pinning is a no-op.
    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, length);
        return new MemoryHandle(start + elementIndex);
    }

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        map.Dispose();
    }
}
