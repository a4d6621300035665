using System.Numerics;
using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// Where the 3D view is drawn when it is drawn at fewer pixels than the window has (a render
/// scale below 1): an off-screen colour and depth target, stretched over the window afterwards.
/// At scale 1 nothing changes and the view goes straight to the window.
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _bound;

    /// <summary>Starts drawing into the target at <paramref name="scale"/> of the window's pixels (1: into the window).</summary>
    public void Begin(float scale)
    {
        if (scale >= 1f) return;
        int width = Math.Max(1, (int)(Raylib.GetRenderWidth() * scale));
        int height = Math.Max(1, (int)(Raylib.GetRenderHeight() * scale));
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            // Filtering at the edges would otherwise blend in the opposite edge's pixels.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, width, height);
        _bound = true;
    }

    /// <summary>Goes back to drawing into the window.</summary>
    public void End()
    {
        if (!_bound) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Stretches what was drawn over the window (call with the 2D projection back in place).</summary>
    public void Present()
    {
        if (!_bound) return;
        _bound = false;
        var texture = _target.Texture;
        // Render targets are stored bottom row first: the source rectangle turns it the right way up.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var window = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(texture, source, window, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
