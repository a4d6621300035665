using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Players;

/// <summary>
/// Turns the virtual stick and buttons into one camera-relative movement request per physics
/// step for the motor. Clearing <see cref="CanControl"/> feeds empty requests instead, which keeps
/// the motor grounding and animating while the player is held still.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    /// <summary>While false the character receives an empty request every physics step.</summary>
    public bool CanControl = true;

    // The private state of the player input keeps the names its scene vocabulary uses.
    private PlayerMovement? m_Character;
    private Transform? m_Cam;
    private Vector3 m_CamForward;
    private Vector3 m_Move;
    private bool m_Jump;

    /// <summary>The camera the controls are relative to (null: world axes).</summary>
    public Transform? ControlCamera => m_Cam;

    /// <summary>The request last handed to the motor.</summary>
    public Vector3 LastMove => m_Move;

    /// <summary>
    /// Degrees round the up axis the camera has swung by itself (the framing turning away from a
    /// wall) since the walking keys went down: they keep walking her the way they did when pressed,
    /// so a swing never bends her path, and take the camera's heading once they are let go.
    /// </summary>
    public float CameraSwing { get; set; }

    /// <summary>True while a jump press waits for a controlled physics step.</summary>
    public bool JumpPending => m_Jump;

    protected override void OnFirstFrame()
    {
        if (CameraManager.HasLiveInstance && CameraManager.Instance.GamePlayCamera is { } gamePlay)
            m_Cam = gamePlay.Transform;
        else if (Camera.FindMain(World) is { } main)
            m_Cam = main.Transform;
        else
            World.Log.Warning("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.");
        m_Character = GetComponent<PlayerMovement>();
    }

    protected override void OnFrame()
    {
        // A press stays pending until a physics step takes it, even across frames without one.
        if (!m_Jump) m_Jump = World.Input.GetButtonDown("Jump");
    }

    protected override void OnPhysicsStep()
    {
        if (m_Character is null) return;
        if (!CanControl)
        {
            CameraSwing = 0f;
            m_Character.Move(Vector3.Zero, false, false);
            return;
        }

        var input = World.Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        bool crouch = input.GetButton(KeyBindings.Crouch);

        if (h == 0f && v == 0f) CameraSwing = 0f;
        Vector3 forward, right;
        if (m_Cam is not null)
        {
            Vector3 flat = m_Cam.Forward with { Y = 0f };
            m_CamForward = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
            forward = m_CamForward;
            right = m_Cam.Right;
            if (CameraSwing != 0f && m_CamForward != Vector3.Zero)
            {
                float yaw = MathF.Atan2(forward.X, forward.Z) - CameraSwing * GameMath.Deg2Rad;
                forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
                right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
            }
        }
        else
        {
            forward = Vector3.UnitZ;
            right = Vector3.UnitX;
        }
        m_Move = v * forward + h * right;
        if (!input.GetButton("Run")) m_Move *= 0.5f;

        m_Character.Move(m_Move, crouch, m_Jump);
        m_Jump = false;
    }
}
