using System.Runtime.InteropServices;

namespace Gritline.Platform.Desktop;

/// <summary>
/// glFlush, which raylib does not expose. A software rasterizer (Mesa's llvmpipe, as under Xvfb) only starts
/// shading what it was sent when the commands are flushed; flushing after each large part of the frame lets its
/// worker threads shade that part while this thread is still sending the next one, instead of doing all the
/// shading after the last draw call. On a real GPU driver a flush is cheap and harmless.
/// </summary>
internal static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        if (flush != null) flush();
    }

    static delegate* unmanaged<void> Find()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        Log.Warning("Window: glFlush not found; frames are sent to the renderer in one piece.");
        return null;
    }

    static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
