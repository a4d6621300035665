using System.Runtime.InteropServices;
using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// Turns on the GPU's own depth comparison for a depth texture, so one filtered lookup of a
/// shadow sampler compares and blends the four texels around a point. raylib has no call for it;
/// its OpenGL loader keeps the driver's glTexParameteri in an exported pointer, which is used
/// when the native library has it. Without it the shader compares texels itself (slower).
/// </summary>
internal static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareRefToTexture = 0x884E;
    private const int CompareFunc = 0x884D;
    private const int LessOrEqual = 0x0203;

    /// <summary>Sets comparison and linear filtering on the texture; false when the driver call cannot be reached.</summary>
    public static bool TryEnable(uint texture)
    {
        var setParameter = FindTexParameteri();
        if (setParameter is null) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        setParameter(Texture2D, CompareMode, CompareRefToTexture);
        setParameter(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int, void> FindTexParameteri()
    {
        try
        {
            foreach (var name in new[] { "raylib", "libraylib.so", "libraylib" })
            {
                if (!NativeLibrary.TryLoad(name, typeof(Raylib).Assembly, null, out var library)) continue;
                if (!NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var slot)) return null;
                return *(delegate* unmanaged<int, int, int, void>*)slot;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
        }
        return null;
    }
}
