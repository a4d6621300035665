namespace Schoolday.Desktop;

/// <summary>OpenGL's numbers for the texture names and values more than one part of the window sets.</summary>
internal static class GlNames
{
    public const int Texture2D = 0x0DE1;
    public const int MinFilter = 0x2801;
    public const int MagFilter = 0x2800;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int LinearMipmapNearest = 0x2701;
}
