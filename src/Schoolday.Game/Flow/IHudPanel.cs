namespace Schoolday.Game.Flow;

/// <summary>A gameplay panel on the HUD's panel stack, which back (Escape, a gamepad's Start) closes when it is on top.</summary>
public interface IHudPanel
{
    void Close();
}
