using System.Runtime.InteropServices;
using Engine.Raylib;

namespace ChildrenGame.Tests.Visual;

/// <summary>
/// With the large-block settings, picture-sized blocks get mappings of their own (given back the moment they are
/// freed) even after a larger one was freed; glibc on its own raises its threshold to the freed block's size and
/// serves the next ones from its heap, which keeps them resident.
/// </summary>
public sealed class NativeHeapTests
{
    [Fact]
    public unsafe void PictureSizedBlocksStayInTheirOwnMappingsAfterALargerOneWasFreed()
    {
        Assert.True(OperatingSystem.IsLinux());
        NativeHeap.KeepLargeBlocksApart();
        foreach (var size in new[] { 24 << 20, 8 << 20, 1 << 20, NativeHeap.LargeBlock * 2 })
        {
            var block = NativeMemory.Alloc((nuint)size);
            try
            {
                Assert.True(IsOwnMapping(block), $"a block of {size >> 10} KiB came from the heap");
            }
            finally
            {
                NativeMemory.Free(block);
            }
        }

        var small = NativeMemory.Alloc(4096);
        Assert.False(IsOwnMapping(small), "the check cannot tell heap blocks apart");
        NativeMemory.Free(small);
    }

    // glibc marks a chunk it mapped on its own with bit 1 of the size word just before the block.
    private static unsafe bool IsOwnMapping(void* block) => (((nuint*)block)[-1] & 2) != 0;
}
