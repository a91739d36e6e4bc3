using Glenspire.Engine.Raylib;

namespace Glenspire.Desktop.Tests;

public class NativeHeapTrimTests
{
    [Fact]
    public void The_C_library_takes_both_heap_settings_on_Linux()
    {
        // glibc refuses a mapping threshold above its maximum and says so: a value it refuses would leave the
        // driver's per-frame buffers mapped and unmapped each frame.
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeapTrim.KeepFreedMemory());
    }
}
