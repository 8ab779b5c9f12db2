using System.Runtime.InteropServices;
using Engine.Raylib;

namespace ChildrenGame.Tests.Visual;

/// <summary>
/// With the large-block settings, a picture-sized block the heap cannot serve from free space gets a mapping of its
/// own (given back the moment it is freed), even after a larger block was freed; glibc on its own raises its
/// threshold to the freed block's size and grows its heap for the next ones, which keeps them resident.
/// </summary>
public sealed partial class NativeHeapTests
{
    /// <summary>A decoded 1024 × 1024 picture; below the 24 MiB the threshold would have risen to.</summary>
    private const int PictureBlock = 4 << 20;

    [Fact]
    public unsafe void APictureSizedBlockGetsItsOwnMappingAfterALargerOneWasFreed()
    {
        Assert.True(OperatingSystem.IsLinux());
        Assert.True(NativeHeap.KeepLargeBlocksApart(), "the C library refused the settings");
        NativeMemory.Free(NativeMemory.Alloc(24 << 20));

        // Earlier tests may have left the heaps with free space of any size, which serves such blocks first. Taking
        // picture-sized blocks uses it up: once none is left, the next block must be mapped on its own, where the
        // raised threshold would grow the heap instead. Each block served from free space takes at least its own
        // size out of it, so the free space counted now bounds how many can come from there (with slack for frees
        // of other threads meanwhile).
        var limit = (int)(mallinfo2().fordblks / PictureBlock) + 16;
        var blocks = new List<nint>();
        try
        {
            var mapped = false;
            while (!mapped && blocks.Count <= limit)
            {
                var block = NativeMemory.Alloc(PictureBlock);
                blocks.Add((nint)block);
                mapped = IsOwnMapping(block);
            }

            Assert.True(mapped, $"{blocks.Count} blocks of {PictureBlock >> 10} KiB all came from the heap");
        }
        finally
        {
            foreach (var b in blocks)
            {
                NativeMemory.Free((void*)b);
            }
        }

        var small = NativeMemory.Alloc(4096);
        Assert.False(IsOwnMapping(small), "the check cannot tell heap blocks apart");
        NativeMemory.Free(small);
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
