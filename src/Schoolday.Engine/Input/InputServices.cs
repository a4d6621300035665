using Schoolday.Engine.Core;

namespace Schoolday.Engine.Input;

/// <summary>A world's input, reached as <c>world.Input</c> wherever this namespace is in use.</summary>
public static class InputServices
{
    private static readonly Func<World, InputState> NewState = static _ => new InputState();
    private static readonly Func<World, ICursor> NewCursor = static _ => new CursorState();

    extension(World world)
    {
        /// <summary>This frame's keys, pointer, touches, axes and buttons.</summary>
        public InputState Input => world.GetService(NewState);

        /// <summary>Feeds the input devices at the start of each frame (window, script or test).</summary>
        public IInputSource? InputSource
        {
            get => world.Input.Source;
            set => world.Input.Source = value;
        }

        /// <summary>The mouse cursor: the window's, or headless a <see cref="CursorState"/> that only remembers.</summary>
        public ICursor Cursor
        {
            get => world.GetService(NewCursor);
            set => world.SetService(value);
        }
    }
}
