using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Turns taps on the 3D scene into screen positions, the same way with a mouse and on a touch
/// screen. A caller that wants world taps calls <see cref="Tap"/> once per frame and casts its own
/// ray from each position it is given.
/// </summary>
public sealed class TapManager : Manager<TapManager>
{
    public Device CurrentDevices = Device.DeskTop;

    /// <summary>Level start-up: phones and tablets tap with fingers, the desktop with the mouse.</summary>
    public void Init()
    {
        switch (World.Application.Platform)
        {
            case DevicePlatform.Desktop: CurrentDevices = Device.DeskTop; break;
            case DevicePlatform.Android:
            case DevicePlatform.IPhone: CurrentDevices = Device.Mobile; break;
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> with the screen position (x, y, 0) of every tap that began
    /// this frame. Fingers over a HUD element are not passed on; a mouse click always is.
    /// </summary>
    public void Tap(Action<Vector3> action)
    {
        var input = World.Input;
        if (CurrentDevices == Device.Mobile)
        {
            if (input.TouchCount == 0) return;
            var ui = World.GetSystem<UiSystem>();
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (ui.IsPointerOverElement(touch.FingerId)) continue;
                if (touch.Phase != TouchPhase.Began) continue;
                action(new Vector3(touch.Position, 0f));
            }
            return;
        }
        if (input.GetMouseButtonDown(MouseButton.Left)) action(new Vector3(input.MousePosition, 0f));
    }
}
