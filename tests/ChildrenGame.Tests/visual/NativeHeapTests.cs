using System.Runtime.InteropServices;
using Engine.Raylib;

namespace Playroom.Tests.Visual;

/// <summary>
/// With the large-block settings, a picture-sized block the heap cannot serve from free space gets a mapping of its
/// own (given back the moment it is freed), even after a larger block was freed; glibc on its own raises its
/// threshold to the freed block's size and grows its heap for the next ones, which keeps them resident.
/// </summary>
public sealed partial class NativeHeapTests : OwnProcessTest
{
    /// <summary>A decoded 1024 × 1024 picture; below the 24 MiB the threshold would have risen to.</summary>
    private const int PictureBlock = 4 << 20;

    [Fact]
    public unsafe void APictureSizedBlockGetsItsOwnMappingAfterALargerOneWasFreed()
    {
        Assert.True(OperatingSystem.IsLinux());
        Assert.True(NativeHeap.KeepLargeBlocksApart(), "the C library refused the settings");
        var held = new List<nint>();
        try
        {
            // Earlier tests may have left the heap with free space of any size, which serves large blocks first, the
            // freed larger block included (its freeing would then raise no threshold). Picture-sized blocks use it up.
            TakeUntilOwnMapping(held);
            NativeMemory.Free(NativeMemory.Alloc(24 << 20));

            // With the free space gone the next picture-sized blocks cannot come from there: they must be mapped on
            // their own, where the raised threshold would grow the heap for them instead.
            Assert.True(TakeUntilOwnMapping(held), $"{held.Count} blocks of {PictureBlock >> 10} KiB all came from the heap");
        }
        finally
        {
            foreach (var b in held)
            {
                NativeMemory.Free((void*)b);
            }
        }

        var small = NativeMemory.Alloc(4096);
        Assert.False(IsOwnMapping(small), "the check cannot tell heap blocks apart");
        NativeMemory.Free(small);
    }

    /// <summary>
    /// Takes picture-sized blocks until one is mapped on its own. Each block the heap serves takes at least its size
    /// out of its free space, so the free space counted at the start bounds their number (with slack for frees of
    /// other threads meanwhile).
    /// </summary>
    private static unsafe bool TakeUntilOwnMapping(List<nint> held)
    {
        var limit = (int)(mallinfo2().fordblks / PictureBlock) + 16;
        for (var i = 0; i < limit; i++)
        {
            var block = NativeMemory.Alloc(PictureBlock);
            held.Add((nint)block);
            if (IsOwnMapping(block))
            {
                return true;
            }
        }

        return false;
    }

    // glibc marks a chunk it mapped on its own with bit 1 of the size word just before the block.
    private static unsafe bool IsOwnMapping(void* block) => (((nuint*)block)[-1] & 2) != 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena;
        public nuint ordblks;
        public nuint smblks;
        public nuint hblks;
        public nuint hblkhd;
        public nuint usmblks;
        public nuint fsmblks;
        public nuint uordblks;
        public nuint fordblks;
        public nuint keepcost;
    }

    [LibraryImport("libc.so.6")]
    private static partial MallInfo2 mallinfo2();
}
