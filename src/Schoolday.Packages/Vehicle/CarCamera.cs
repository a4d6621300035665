using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Packages.Vehicle;

/// <summary>
/// The car-following camera. It sits on a camera rig's root (root, pivot as the first child, a
/// camera below the pivot): the root stands at the car and turns after it, the pivot lifts the
/// view to <see cref="Height"/>, and the camera stays <see cref="Distance"/> behind and looks at
/// the car. A <see cref="CarWallClipGuard"/> on the same object then pulls the camera in front of
/// walls.
/// </summary>
public sealed class CarCamera : Behaviour
{
    private Transform? _pivot;
    private Transform? _camera;
    private CarWallClipGuard? _guard;

    /// <summary>The car to follow; unset: the car that reads driver input when the camera is enabled.</summary>
    public CarController? Car { get; set; }

    /// <summary>Distance behind the car, metres.</summary>
    public float Distance { get; set; } = 6f;

    /// <summary>Height of the view above the car's origin, metres.</summary>
    public float Height { get; set; } = 2.4f;

    /// <summary>Height above the car's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1f;

    /// <summary>How quickly the view turns after the car (per second).</summary>
    public float TurnSpeed { get; set; } = 4f;

    /// <summary>The followed car of the current drive (null when none).</summary>
    public CarController? Following { get; private set; }

    protected override void OnEnable()
    {
        _camera ??= GetComponentInChildren<Camera>(includeInactive: true)?.Transform;
        _pivot ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _guard ??= GetComponent<CarWallClipGuard>();
        Following = Car ?? FindDrivenCar();
        if (Following is not null && _camera is not null) Place(1f);
    }

    protected override void OnAfterFrame() => Place(TurnSpeed * World.Time.DeltaTime);

    private void Place(float turn)
    {
        var car = Following;
        if (car is null || car.IsDestroyed || _camera is null) return;
        Vector3 carPosition = car.Transform.Position;
        float yaw = GameMath.LerpAngle(Transform.EulerAngles.Y, car.Transform.EulerAngles.Y, turn);
        Transform.SetPositionAndRotation(carPosition, GameMath.Euler(0f, yaw, 0f));
        if (_pivot is not null && _pivot != _camera)
        {
            _pivot.LocalPosition = new Vector3(0f, Height, 0f);
            _pivot.LocalRotation = Quaternion.Identity;
        }
        _camera.LocalPosition = new Vector3(0f, 0f, -Distance);
        Vector3 lookAt = carPosition + Vector3.UnitY * LookHeight;
        if (_guard is { IsActiveAndEnabled: true }) _guard.Guard(lookAt, _camera);
        _camera.LookAt(lookAt);
    }

    private CarController? FindDrivenCar()
    {
        var cars = new List<CarController>();
        World.FindComponents(cars);
        foreach (var car in cars)
        {
            if (car.CanControl) return car;
        }
        return cars.Count > 0 ? cars[0] : null;
    }
}
