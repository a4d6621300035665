using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Packages.Vehicle;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Players;

/// <summary>
/// The level's camera switchboard: the orbit rig films normal play, the car camera takes the same
/// rig over while driving, and a focus freezes either, takes the controls away and glides the
/// gameplay camera towards <see cref="Target"/> until it is released.
/// </summary>
public sealed class CameraManager : Manager<CameraManager>
{
    public Transform? Target;
    public Vector3 FollowOffset;
    public Vector3 LookAtOffset;
    public float MoveSpeed = 7f;
    public float RotationSpeed = 15f;
    [SetInScene]
    public OrbitCamera MainCamera = null!;
    [SetInScene]
    public CameraWallProtector WallProtector = null!;
    [SetInScene]
    public Camera GamePlayCamera = null!;

    // Found or taken by Init.
    public CarCamera? CarCamera;
    public CarWallClipGuard? CarWallProtector;
    public bool focus;
    public UIManager? UI;
    public GameManager? gameManager;
    public PlayerInput? Controller;
    public Vector3 GamePlayerCameraLocalPosition;
    public float DefaultCameraMoveSpeed = 7f;
    public float DefaultCameraRotationSpeed = 15f;

    /// <summary>Level start-up: caches the car camera parts, the camera's place and the player's controls.</summary>
    public void Init()
    {
        UI = UIManager.HasLiveInstance ? UIManager.Instance : null;
        gameManager = GameManager.Instance;
        CarCamera = MainCamera.GetComponent<CarCamera>();
        CarWallProtector = MainCamera.GetComponent<CarWallClipGuard>();
        GamePlayerCameraLocalPosition = GamePlayCamera.Transform.LocalPosition;
        Controller = gameManager.Player?.GetComponent<PlayerInput>();
        DefaultCameraMoveSpeed = MoveSpeed;
        DefaultCameraRotationSpeed = RotationSpeed;
    }

    /// <summary>Starts or ends a focus on the current target with the current speeds.</summary>
    public void Focus(bool isFocus)
    {
        focus = isFocus;
        if (gameManager?.Player is { } player)
            MainCamera.Transform.SetPositionAndRotation(player.Transform.Position, player.Transform.Rotation);
        if (gameManager?.PlayerisDriving == true)
        {
            if (!isFocus)
            {
                GamePlayCamera.Transform.LocalPosition = GamePlayerCameraLocalPosition;
                GamePlayCamera.Transform.Rotation = Quaternion.Identity;
            }
            SetEnabled(CarCamera, !isFocus);
            SetEnabled(CarWallProtector, !isFocus);
        }
        else
        {
            MainCamera.Enabled = !isFocus;
            WallProtector.Enabled = !isFocus;
            // As while driving, the camera goes back onto the rig, from wherever the glide took it.
            if (!isFocus)
            {
                GamePlayCamera.Transform.LocalRotation = Quaternion.Identity;
                WallProtector.CameraProtectAtOnce();
            }
        }
        if (Controller is not null) Controller.CanControl = !isFocus;
        if (UI?.Controls is { } controls)
        {
            controls.alpha = isFocus ? 0f : 1f;
            controls.blocksInput = !isFocus;
        }
    }

    /// <summary>Focuses on <paramref name="target"/> (or ends the focus) at the designer's speeds.</summary>
    public void FocusThis(bool focus, Transform? target)
    {
        MoveSpeed = DefaultCameraMoveSpeed;
        RotationSpeed = DefaultCameraRotationSpeed;
        Target = target;
        Focus(focus);
    }

    /// <summary>Focuses with the given glide speeds; ending the focus restores the designer's speeds.</summary>
    public void FocusThis(bool focus, Transform? target, float movespeed, float rotationspeed)
    {
        if (focus)
        {
            MoveSpeed = movespeed;
            RotationSpeed = rotationspeed;
        }
        else
        {
            MoveSpeed = DefaultCameraMoveSpeed;
            RotationSpeed = DefaultCameraRotationSpeed;
        }
        Target = target;
        Focus(focus);
    }

    /// <summary>Switches the rig between the orbit camera (false) and the car camera (true).</summary>
    public void Drive(bool isDrive)
    {
        if (isDrive) GamePlayCamera.Transform.Rotation = Quaternion.Identity;
        else if (MainCamera.Transform.ChildCount > 0) MainCamera.Transform.GetChild(0).LocalPosition = new Vector3(0f, 1.5f, 0f);
        MainCamera.Enabled = !isDrive;
        WallProtector.Enabled = !isDrive;
        SetEnabled(CarCamera, isDrive);
        SetEnabled(CarWallProtector, isDrive);
    }

    public void SetTarget(Transform t) => Target = t;

    /// <summary>
    /// Places the rig at <paramref name="t"/>'s local position and rotation, taken as world values;
    /// the rig keeps that heading, so a level's start point chooses its first view.
    /// </summary>
    public void SetCameraRotationAndPosition(Transform t)
    {
        MainCamera.Transform.SetPositionAndRotation(t.LocalPosition, t.LocalRotation);
        // The orbit rig keeps the new facing and the camera goes straight to the clear distance
        // on its arm, so the very next frame already shows the new view.
        if (focus || gameManager?.PlayerisDriving == true) return;
        MainCamera.FaceRootHeading();
        WallProtector.CameraProtectAtOnce();
    }

    protected override void OnPhysicsStep()
    {
        if (!focus || Target is null) return;
        float dt = World.Time.DeltaTime;
        float t = Math.Clamp(dt * MoveSpeed, 0f, 1f);
        var camera = GamePlayCamera.Transform;
        Vector3 goal = Target.Position + Target.Forward + FollowOffset;
        Vector3 position = camera.Position;
        camera.Position = position + (goal - position) * t;
        Quaternion look = GameMath.LookRotation(Target.Position + LookAtOffset - camera.Position);
        camera.Rotation = GameMath.Slerp(camera.Rotation, look, dt * RotationSpeed);
    }

    private static void SetEnabled(Behaviour? behaviour, bool enabled)
    {
        if (behaviour is not null) behaviour.Enabled = enabled;
    }
}
