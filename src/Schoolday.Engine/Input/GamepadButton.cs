namespace Schoolday.Engine.Input;

/// <summary>A gamepad's buttons by place: the four face buttons by compass point (South is A on most pads), Start and Back.</summary>
public enum GamepadButton
{
    FaceSouth, FaceEast, FaceWest, FaceNorth, Start, Back,
}
