using System.Runtime.InteropServices;
using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// OpenGL calls raylib has no function for. Its GL loader keeps each driver function in an
/// exported pointer (glad_glName), read here once; a pointer the native library lacks is null.
/// </summary>
internal static unsafe class GlExports
{
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri =
        (delegate* unmanaged<int, int, int, void>)Find("glad_glTexParameteri");

    public static readonly delegate* unmanaged<int, int, float*, void> TexParameterfv =
        (delegate* unmanaged<int, int, float*, void>)Find("glad_glTexParameterfv");

    /// <summary>Hands what is queued to the driver without waiting for it.</summary>
    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Find("glad_glFlush");

    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find("glad_glTexImage2D");

    /// <summary>Copies a rectangle of the read framebuffer into the draw framebuffer (glBlitFramebuffer).</summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Find("glad_glBlitFramebuffer");

    public static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Find("glad_glClear");

    private static readonly delegate* unmanaged<int, byte*> GetString = (delegate* unmanaged<int, byte*>)Find("glad_glGetString");

    /// <summary>
    /// Whether the driver draws on the processor (Mesa's llvmpipe or softpipe, or another
    /// software rasteriser), where every pixel of shader work costs frame time.
    /// </summary>
    public static bool SoftwareRasteriser
    {
        get
        {
            const int Renderer = 0x1F01;
            if (GetString is null) return false;
            string name = Marshal.PtrToStringUTF8((nint)GetString(Renderer)) ?? "";
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || name.Contains("software", StringComparison.OrdinalIgnoreCase) || name.Contains("swrast", StringComparison.OrdinalIgnoreCase);
        }
    }

    private static void* Find(string pointerName)
    {
        try
        {
            foreach (var name in new[] { "raylib", "libraylib.so", "libraylib" })
            {
                if (!NativeLibrary.TryLoad(name, typeof(Raylib).Assembly, null, out var library)) continue;
                if (!NativeLibrary.TryGetExport(library, pointerName, out var slot)) return null;
                return *(void**)slot;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
        }
        return null;
    }
}
