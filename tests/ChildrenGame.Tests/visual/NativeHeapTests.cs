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
    [Fact]
    public unsafe void APictureSizedBlockGetsItsOwnMappingAfterALargerOneWasFreed()
    {
        Assert.True(OperatingSystem.IsLinux());
        Assert.True(NativeHeap.KeepLargeBlocksApart(), "the C library refused the settings");
        NativeMemory.Free(NativeMemory.Alloc(24 << 20));

        // Larger than all the free space the heaps hold, so it cannot come from there whatever earlier tests freed;
        // below the 24 MiB the threshold would have risen to.
        var size = (long)mallinfo2().fordblks + (2 << 20);
        Assert.True(size < 24 << 20, $"the heaps hold {size >> 20} MiB free: the check cannot tell the policies apart");
        var block = NativeMemory.Alloc((nuint)size);
        try
        {
            Assert.True(IsOwnMapping(block), $"a block of {size >> 10} KiB came from the heap");
        }
        finally
        {
            NativeMemory.Free(block);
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
