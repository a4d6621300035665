using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Players;

/// <summary>
/// The orbit rig of normal play: swipes on the right of the screen (a left-button drag on a
/// desktop) turn the rig around the character and tilt the pivot; the root follows the character
/// and the wall protection on the same object places the camera. In look-at mode the rig turns
/// towards <see cref="focusTarget"/> and ignores input. With <see cref="m_LockCursor"/> the
/// desktop cursor is locked and hidden while the rig is active, and freed while it is disabled
/// or a HUD panel is open; a gamepad's right stick turns the rig without the mouse button.
/// </summary>
public sealed class OrbitCamera : PivotBasedRigCamera
{
    public float m_MoveSpeed = 1f;
    public float m_TurnSpeed = 1.5f;
    public float m_TurnSmoothing;
    public float m_TiltMax = 75f;
    public float m_TiltMin = 45f;
    public bool m_LockCursor;
    public bool m_VerticalAutoReturn;
    public bool PlayerLock;
    public float PlayerLockSpeed = 2f;
    public bool Archery;
    public bool focus;
    public Transform? focusTarget;
    public float xRotationAnglePivot;
    public float xRotationAngleCam;

    /// <summary>True on phones, where swipes turn the rig.</summary>
    public bool Mobile;

    // The private state of the orbit rig keeps the names its scene vocabulary uses.
    private float m_LookAngle;
    private float m_TiltAngle;
    private Vector3 m_PivotEulers;
    private Quaternion m_PivotTargetRot;
    private Quaternion m_TransformTargetRot;
    private float x;
    private float y;
    private CameraWallProtector? cameraprotector;
    private bool _freedForPanel;

    // The followed character's motor, when it has one, and the height it last stood at.
    private PlayerMovement? _targetMotor;
    private float _groundHeight;

    /// <summary>Current heading of the rig, degrees.</summary>
    public float LookAngle => m_LookAngle;

    /// <summary>Current tilt of the pivot, degrees.</summary>
    public float TiltAngle => m_TiltAngle;

    /// <summary>The rig's pivot (the camera's parent).</summary>
    public Transform Pivot => m_Pivot;

    /// <summary>How often <see cref="FaceRootHeading"/> placed the rig (a level's start point choosing the view).</summary>
    public int Placements { get; private set; }

    /// <summary>Whether the player turned or tilted the rig this frame (a drag, a swipe, the right stick).</summary>
    public bool TurnedByPlayer { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        World.Cursor.Locked = m_LockCursor;
        World.Cursor.Visible = !m_LockCursor;
    }

    protected override void OnEnable()
    {
        // The pivot's own angles on the rig: the rig is switched back on turned (after a cutscene,
        // or by the camera manager, which snaps it to the player's facing first), and world angles
        // would add that turn to the pivot a second time, turning the view off the rig's heading.
        m_PivotEulers = m_Pivot.LocalEulerAngles;
        m_PivotTargetRot = m_Pivot.LocalRotation;
        m_TransformTargetRot = Transform.LocalRotation;
        Mobile = World.Application.Platform is DevicePlatform.Android or DevicePlatform.IPhone;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        cameraprotector = GetComponent<CameraWallProtector>();
        if (cameraprotector is null) World.Log.Error($"OrbitCamera on '{SceneObject.Path}' needs a CameraWallProtector on the same object");
    }

    protected override void OnDisable()
    {
        World.Cursor.Locked = false;
        World.Cursor.Visible = true;
    }

    protected override void OnFrame()
    {
        HandleRotationMovement();
        KeepCursor();
    }

    // Locked again when the mouse button comes up (a click back into the game) and when the last
    // HUD panel closes; free while a panel is open, so its buttons can be clicked.
    private void KeepCursor()
    {
        if (UIManager.HasLiveInstance && UIManager.Instance.HasOpenPanel)
        {
            World.Cursor.Locked = false;
            World.Cursor.Visible = true;
            _freedForPanel = true;
            return;
        }
        bool relock = _freedForPanel || World.Input.GetMouseButtonUp(MouseButton.Left);
        _freedForPanel = false;
        if (!m_LockCursor || !relock) return;
        World.Cursor.Locked = true;
        World.Cursor.Visible = false;
    }

    public override void SetTarget(Transform? newTransform)
    {
        base.SetTarget(newTransform);
        _targetMotor = newTransform?.SceneObject.GetComponent<PlayerMovement>();
    }

    public override void FollowTarget(float deltaTime)
    {
        if (m_Target is null) return;
        Vector3 position = Transform.Position;
        Transform.Position = position + (m_Target.Position - position) * Math.Clamp(m_MoveSpeed * deltaTime, 0f, 1f);
        if (cameraprotector is null) return;
        // A jump lifts the rig with the character; the wall protection also looks back from the
        // height the character left, so that a pivot carried above a wall's top does not let the
        // camera out over the wall.
        if (_targetMotor is { Enabled: true, IsGrounded: false })
        {
            cameraprotector.AirborneRise = MathF.Max(0f, Transform.Position.Y - _groundHeight);
        }
        else
        {
            _groundHeight = m_Target.Position.Y;
            cameraprotector.AirborneRise = 0f;
        }
        cameraprotector.CameraProtect();
    }

    /// <summary>
    /// Gives the rig a new heading (degrees round the up axis), which it turns to as it turns to
    /// the player's input: for the framing, which swings the rig away from a wall or toward the
    /// level's next goal.
    /// </summary>
    public void SteerHeading(float degrees) => m_LookAngle = degrees;

    /// <summary>Turns the rig to a new heading (degrees round the up axis) at once, without its turn smoothing: a cut.</summary>
    public void CutToHeading(float degrees)
    {
        m_LookAngle = degrees;
        m_TransformTargetRot = GameMath.Euler(xRotationAnglePivot, degrees, 0f);
        Transform.LocalRotation = m_TransformTargetRot;
    }

    /// <summary>
    /// Makes the rig root's current facing the heading and levels the tilt, at once. For a rig
    /// that was just placed: the next rotation steps keep this view instead of turning back to
    /// the heading the rig had before.
    /// </summary>
    public void FaceRootHeading()
    {
        // The yaw of the facing: Euler angles of a half turn may come back as a roll and a pitch.
        Vector3 forward = Transform.Forward;
        m_LookAngle = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        if (m_LookAngle < 0f) m_LookAngle += 360f;
        m_TiltAngle = 0f;
        m_TransformTargetRot = GameMath.Euler(xRotationAnglePivot, m_LookAngle, 0f);
        m_PivotTargetRot = GameMath.Euler(0f, m_PivotEulers.Y, m_PivotEulers.Z);
        Transform.LocalRotation = m_TransformTargetRot;
        m_Pivot.LocalRotation = m_PivotTargetRot;
        m_Cam.LocalRotation = GameMath.Euler(xRotationAngleCam, 0f, 0f);
        Placements++;
    }

    private void HandleRotationMovement()
    {
        TurnedByPlayer = false;
        if (World.Time.TimeScale < float.Epsilon) return;
        float dt = World.Time.DeltaTime;

        float heading = focus ? Transform.LocalEulerAngles.Y : m_LookAngle + LookX * m_TurnSpeed;
        m_LookAngle = heading;
        m_TransformTargetRot = GameMath.Euler(xRotationAnglePivot, heading, 0f);
        m_Cam.LocalRotation = GameMath.Euler(xRotationAngleCam, 0f, 0f);

        if (focus && focusTarget is not null)
        {
            Quaternion look = GameMath.LookRotation(focusTarget.Position - Transform.Position);
            Transform.Rotation = GameMath.Slerp(Transform.Rotation, look, PlayerLockSpeed * dt);
            m_Pivot.LocalRotation = GameMath.Euler(xRotationAnglePivot, 0f, 0f);
            LockPlayer(dt);
            return;
        }
        if (PlayerLock) LockPlayer(dt);

        ReadInput(dt);
        TurnedByPlayer = x != 0f || y != 0f;
        float lookY = LookY;

        float tilt;
        if (m_VerticalAutoReturn)
        {
            tilt = lookY > 0f ? GameMath.Lerp(0f, -m_TiltMin, lookY) : GameMath.Lerp(0f, m_TiltMax, -lookY);
        }
        else
        {
            m_TiltAngle -= lookY * m_TurnSpeed;
            tilt = Math.Clamp(m_TiltAngle, -m_TiltMin, m_TiltMax);
        }
        m_TiltAngle = tilt;
        m_PivotTargetRot = GameMath.Euler(tilt, m_PivotEulers.Y, m_PivotEulers.Z);

        if (m_TurnSmoothing > 0f)
        {
            m_Pivot.LocalRotation = GameMath.Slerp(m_Pivot.LocalRotation, m_PivotTargetRot, m_TurnSmoothing * dt);
            Transform.LocalRotation = GameMath.Slerp(Transform.LocalRotation, m_TransformTargetRot, m_TurnSmoothing * dt);
        }
        else
        {
            m_Pivot.LocalRotation = m_PivotTargetRot;
            Transform.LocalRotation = m_TransformTargetRot;
        }
    }

    // Turns the followed character to the camera's heading.
    private void LockPlayer(float dt)
    {
        if (m_Target is null) return;
        Quaternion camera = m_Cam.Rotation;
        var heading = new Quaternion(0f, camera.Y, 0f, camera.W);
        if (heading.LengthSquared() < 1e-12f) return;
        m_Target.Rotation = GameMath.Slerp(m_Target.Rotation, Quaternion.Normalize(heading), dt * PlayerLockSpeed);
    }

    // The player's look sensitivity and inverted vertical look, whichever device turned the camera.
    private float LookX => x * World.Input.LookSensitivity;

    private float LookY => (World.Input.InvertLook ? -y : y) * World.Input.LookSensitivity;

    private void ReadInput(float dt)
    {
        var input = World.Input;
        if (Mobile && Archery)
        {
            x = input.GetAxis("TouchX") * dt * 5f;
            y = input.GetAxis("TouchY") * dt * 5f;
        }
        else if (Mobile)
        {
            if (input.TouchCount == 0) return;
            var ui = World.GetSystem<UiSystem>();
            float turnArea = World.Screen.Width / 2.5f;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (ui.IsPointerOverElement(touch.FingerId)) continue;
                if (touch.Phase == TouchPhase.Ended)
                {
                    x = y = 0f;
                }
                else if (touch.Phase == TouchPhase.Moved && touch.Position.X > turnArea)
                {
                    // Screen y grows downwards; a swipe up is a positive tilt input, as for the mouse.
                    x = touch.DeltaPosition.X * 0.1f;
                    y = -touch.DeltaPosition.Y * 0.1f;
                }
            }
        }
        else if (input.GetMouseButton(MouseButton.Left) && !World.GetSystem<UiSystem>().IsPointerOverElement(PointerEvent.MouseId))
        {
            x = input.GetAxis("Mouse X");
            y = input.GetAxis("Mouse Y");
        }
        else
        {
            // A gamepad's right stick (zero without one).
            x = input.GetVirtualAxis("Mouse X");
            y = input.GetVirtualAxis("Mouse Y");
        }
    }
}
