using System.Diagnostics;
using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using Schoolday.Engine.Input;
using EngineMouseButton = Schoolday.Engine.Input.MouseButton;

namespace Schoolday.Desktop.Inspector;

/// <summary>
/// Dear ImGui on the game's window: a context of its own, its font atlas as a texture, input read
/// from the engine's input state (so a scripted test drives it the way a developer's mouse does),
/// and its triangles drawn through rlgl over everything else.
/// </summary>
internal sealed unsafe class ImGuiLayer : IDisposable
{
    // The keys a panel needs to move about its fields and edit text.
    private static readonly (Key Key, ImGuiKey ImGui)[] KeyMap =
    [
        (Key.Tab, ImGuiKey.Tab), (Key.Left, ImGuiKey.LeftArrow), (Key.Right, ImGuiKey.RightArrow),
        (Key.Up, ImGuiKey.UpArrow), (Key.Down, ImGuiKey.DownArrow), (Key.Enter, ImGuiKey.Enter),
        (Key.Escape, ImGuiKey.Escape), (Key.Backspace, ImGuiKey.Backspace),
        (Key.LeftControl, ImGuiKey.LeftCtrl), (Key.RightControl, ImGuiKey.RightCtrl),
        (Key.LeftShift, ImGuiKey.LeftShift), (Key.RightShift, ImGuiKey.RightShift),
        (Key.A, ImGuiKey.A), (Key.C, ImGuiKey.C), (Key.V, ImGuiKey.V), (Key.X, ImGuiKey.X), (Key.Z, ImGuiKey.Z),
    ];

    // Triangles sent to rlgl between flushes, well inside its batch.
    private const int TrianglesPerBatch = 1000;

    private readonly IntPtr _context;
    private readonly Texture2D _font;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;

    public ImGuiLayer()
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        // Nothing of the panel's layout is written next to the game.
        io.NativePtr->IniFilename = null;
        io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height, out _);
        var image = new Image { Data = (void*)pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _font = Raylib.LoadTextureFromImage(image);
        io.Fonts.SetTexID(new IntPtr(_font.Id));
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6f;
        style.FrameRounding = 4f;
    }

    /// <summary>True while the panel keeps the mouse (over a window, or dragging a widget).</summary>
    public bool WantsMouse
    {
        get
        {
            ImGui.SetCurrentContext(_context);
            return ImGui.GetIO().WantCaptureMouse;
        }
    }

    /// <summary>True while a text field has the keyboard.</summary>
    public bool WantsText
    {
        get
        {
            ImGui.SetCurrentContext(_context);
            return ImGui.GetIO().WantTextInput;
        }
    }

    /// <summary>Starts a frame of widgets from this frame's input.</summary>
    public void Begin(InputState input, Vector2 displaySize)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        double now = _clock.Elapsed.TotalSeconds;
        io.DeltaTime = (float)Math.Clamp(now - _lastFrame, 1e-4, 0.25);
        _lastFrame = now;
        io.DisplaySize = displaySize;
        io.AddMousePosEvent(input.MousePosition.X, input.MousePosition.Y);
        io.AddMouseButtonEvent(0, input.GetRawMouseButton(EngineMouseButton.Left));
        io.AddMouseButtonEvent(1, input.GetRawMouseButton(EngineMouseButton.Right));
        io.AddMouseButtonEvent(2, input.GetRawMouseButton(EngineMouseButton.Middle));
        if (input.RawMouseWheel != 0f) io.AddMouseWheelEvent(0f, input.RawMouseWheel);
        foreach (var (key, imGuiKey) in KeyMap) io.AddKeyEvent(imGuiKey, input.GetRawKey(key));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, input.GetRawKey(Key.LeftControl) || input.GetRawKey(Key.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, input.GetRawKey(Key.LeftShift) || input.GetRawKey(Key.RightShift));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);
        ImGui.NewFrame();
    }

    /// <summary>Ends the frame of widgets and draws it.</summary>
    public void End()
    {
        ImGui.Render();
        Draw(ImGui.GetDrawData());
    }

    private static void Draw(ImDrawDataPtr data)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var command = list.CmdBuffer[c];
                Vector4 clip = command.ClipRect;
                Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                uint texture = (uint)command.TextureId;
                for (uint first = 0; first < command.ElemCount; first += TrianglesPerBatch * 3)
                {
                    uint last = Math.Min(command.ElemCount, first + TrianglesPerBatch * 3);
                    Rlgl.CheckRenderBatchLimit((int)(last - first));
                    // Begin starts a draw with the default texture when the mode changes: the texture goes after it.
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture(texture);
                    for (uint i = first; i < last; i++)
                    {
                        var v = vertices[indices[command.IdxOffset + i] + command.VtxOffset];
                        Rlgl.Color4ub((byte)v.col, (byte)(v.col >> 8), (byte)(v.col >> 16), (byte)(v.col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
                    }
                    Rlgl.End();
                }
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        ImGui.DestroyContext(_context);
        Raylib.UnloadTexture(_font);
    }
}
