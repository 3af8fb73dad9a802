using System.Runtime.InteropServices;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// Giving the C heap's free pages back must reach glibc's call where the game runs on glibc (a wrong
/// library or entry name would quietly do nothing), and must leave the heap usable.
/// </summary>
public sealed class NativeHeapTests
{
    [Fact]
    public unsafe void The_free_pages_go_back_through_glibc_and_the_heap_stays_usable()
    {
        // A burst of blocks, every other one freed: holes between live blocks, as a font's loading leaves.
        var blocks = new List<nint>();
        for (var i = 0; i < 256; i++) blocks.Add((nint)NativeMemory.Alloc(16 * 1024));
        for (var i = 0; i < blocks.Count; i += 2) NativeMemory.Free((void*)blocks[i]);

        NativeHeap.GiveBack();
        NativeHeap.GiveBack();

        var glibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out _);
        Assert.Equal(glibc, NativeHeap.Available);
        for (var i = 1; i < blocks.Count; i += 2)
        {
            var block = (byte*)blocks[i];
            block[0] = 1;
            block[16 * 1024 - 1] = 2;
            NativeMemory.Free(block);
        }
    }
}
