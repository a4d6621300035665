using Raylib_cs;
using Schoolday.Engine.Input;

namespace Schoolday.Desktop;

/// <summary>The window's mouse cursor through raylib: locked means disabled (hidden, held in the window, only movement counts).</summary>
internal sealed class RaylibCursor : ICursor
{
    private bool _locked;
    private bool _visible = true;

    public bool Locked
    {
        get => _locked;
        set
        {
            if (value == _locked) return;
            _locked = value;
            if (value) Raylib.DisableCursor();
            else
            {
                Raylib.EnableCursor();
                if (!_visible) Raylib.HideCursor();
            }
        }
    }

    /// <summary>Whether the cursor is drawn (a locked cursor never is).</summary>
    public bool Visible
    {
        get => _visible && !_locked;
        set
        {
            _visible = value;
            if (_locked) return;
            if (value) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }
}
