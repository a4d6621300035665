using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// Turns on the GPU's own depth comparison for a depth texture, so one filtered lookup of a
/// shadow sampler compares and blends the four texels around a point. raylib has no call for it,
/// so it goes through <see cref="GlExports"/> when the native library has the driver's functions.
/// Lookups past the map's edge meet its border, which compares as lit. Without the driver calls
/// the shader compares texels itself (slower).
/// </summary>
internal static unsafe class DepthCompare
{
    private const int CompareMode = 0x884C;
    private const int CompareRefToTexture = 0x884E;
    private const int CompareFunc = 0x884D;
    private const int LessOrEqual = 0x0203;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int ClampToBorder = 0x812D;
    private const int BorderColor = 0x1004;

    /// <summary>Sets comparison, and a lit border past the edges, on the texture; false when the driver calls cannot be reached.</summary>
    public static bool TryEnable(uint texture)
    {
        var setParameter = GlExports.TexParameteri;
        var setParameters = GlExports.TexParameterfv;
        if (setParameter is null || setParameters is null) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        setParameter(GlNames.Texture2D, CompareMode, CompareRefToTexture);
        setParameter(GlNames.Texture2D, CompareFunc, LessOrEqual);
        setParameter(GlNames.Texture2D, WrapS, ClampToBorder);
        setParameter(GlNames.Texture2D, WrapT, ClampToBorder);
        float* farthest = stackalloc float[] { 1f, 1f, 1f, 1f };
        setParameters(GlNames.Texture2D, BorderColor, farthest);
        Rlgl.DisableTexture();
        return true;
    }
}
