/*
 * Collects bytes in one rented array: a writer asks for space, fills it, then calls Advance, until
 * Dispose returns the array and ends the life of WrittenSpan.
 */
using System.Buffers;

namespace Playroom.Platform.Json;

/// <summary>A growable UTF-8 buffer on pooled arrays, for text that lives only as long as one mapping call.</summary>
internal sealed class PooledBytes : IBufferWriter<byte>, IDisposable
{
    private byte[] buffer;
    private int written;

    public PooledBytes(int capacity)
    {
        buffer = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, 256));
    }

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, written);

    public void Advance(int count) => written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return buffer.AsMemory(written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return buffer.AsSpan(written);
    }

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
        written = 0;
    }

    private void Reserve(int sizeHint)
    {
        // A hint of 0 still demands one free byte, because IBufferWriter callers may not be given
        // an empty buffer.
        if (buffer.Length - written >= Math.Max(sizeHint, 1))
        {
            return;
        }

        // With 256 bytes full and a hint of 1000, doubling gives 512, so the needed 1256 wins.
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, written + sizeHint));
        buffer.AsSpan(0, written).CopyTo(larger);
        // Spans handed out before this point still refer to the returned array.
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = larger;
    }
}
