using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Pixels in native memory (from the C allocator: a native decoder's output, or a buffer of our own). A picture that
/// is only drawn goes from its decoder to the GPU and is freed without ever landing on the managed heap, whose large
/// objects would otherwise stay committed until a full collection.
/// </summary>
public sealed unsafe class PixelBuffer : SafeHandle
{
    private PixelBuffer(IntPtr data, long length)
        : base(IntPtr.Zero, ownsHandle: true)
    {
        SetHandle(data);
        Length = length;
    }

    public long Length { get; }

    public override bool IsInvalid => handle == IntPtr.Zero;

    /// <summary>The start of the bytes; valid until the buffer is disposed.</summary>
    public byte* Data => (byte*)handle;

    public Span<byte> Span => new((void*)handle, checked((int)Length));

    /// <summary>A buffer of <paramref name="length"/> bytes, not cleared.</summary>
    public static PixelBuffer Allocate(long length) => new((IntPtr)NativeMemory.Alloc((nuint)length), length);

    /// <summary>Takes over a block the C allocator gave (freed with free()).</summary>
    public static PixelBuffer Adopt(IntPtr data, long length) => new(data, length);

    /// <summary>
    /// Takes a reference that keeps the bytes alive until <see cref="SafeHandle.DangerousRelease"/>; false when another
    /// thread has already given the buffer up (its picture then holds an array, or nothing).
    /// </summary>
    public bool TryHold()
    {
        var held = false;
        try
        {
            DangerousAddRef(ref held);
        }
        catch (ObjectDisposedException)
        {
            held = false;
        }

        return held;
    }

    protected override bool ReleaseHandle()
    {
        NativeMemory.Free((void*)handle);
        return true;
    }
}
