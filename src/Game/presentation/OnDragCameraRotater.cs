using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>
/// A look-around camera: drags turn it round its target, and between drags it keeps turning slowly. Its first drag
/// swaps it in for the main camera; <see cref="ToggleCameras"/> swaps back.
/// </summary>
public sealed class OnDragCameraRotater : Component
{
    public float _dragSensitivity = 3f;
    public float _rotationY, _rotationX;
    public Transform? _target;
    public float _distanceFromTarget = 3f;
    public Vector3 _currentRotation;
    public Vector3 _smoothVelocity;
    public float _smoothTime = 0.2f;
    public Vector2 _rotationXMinMax = new(-40f, 40f);
    public float rotationSpeed = 5f;
    public bool useCameraRotation;
    public SceneObject? mainCamera, dragCamera;
    public int interval = 1;
    public bool isPositive = true;

    /// <summary>A drag step: the pointer's movement since the last event, in pixels.</summary>
    public void OnDrag(PointerEventData data)
    {
        _rotationY += data.Delta.X * _dragSensitivity;
        _rotationX += data.Delta.Y * _dragSensitivity;
        RotationStep();
        useCameraRotation = true;
        ToggleCameras(true);
    }

    public void ToggleCameras(bool _dragCameraState)
    {
        dragCamera?.SetActive(_dragCameraState);
        mainCamera?.SetActive(!_dragCameraState);
    }

    protected override void Update()
    {
        if (!useCameraRotation || interval <= 0 || Time.FrameCount % interval != 0) return;
        _rotationY += Time.DeltaTime * (isPositive ? rotationSpeed : -rotationSpeed);
        RotationStep();
    }

    /// <summary>Starts the view at the given angles without smoothing (entering the view where the player looks).</summary>
    public void StartAt(float pitch, float yaw)
    {
        _rotationX = pitch;
        _rotationY = yaw;
        _currentRotation = new Vector3(Math.Clamp(pitch, _rotationXMinMax.X, _rotationXMinMax.Y), yaw, 0f);
        _smoothVelocity = Vector3.Zero;
        RotationStep();
    }

    private void RotationStep()
    {
        _rotationX = Math.Clamp(_rotationX, _rotationXMinMax.X, _rotationXMinMax.Y);
        var dt = Time.DeltaTime;
        var vx = _smoothVelocity.X;
        var vy = _smoothVelocity.Y;
        var x = MathUtil.SmoothDamp(_currentRotation.X, _rotationX, ref vx, _smoothTime, dt);
        var y = MathUtil.SmoothDamp(_currentRotation.Y, _rotationY, ref vy, _smoothTime, dt);
        _smoothVelocity = new Vector3(vx, vy, 0f);
        _currentRotation = new Vector3(x, y, 0f);
        // Angles as the orbit camera reads them: a positive pitch looks down from above.
        var rotation = SmoothOrbitCam.RotationOf(_currentRotation.X, _currentRotation.Y);
        Transform.LocalRotation = rotation;
        if (_target.IsAlive()) Transform.Position = _target!.Position - Transform.Forward * _distanceFromTarget;
    }
}

/// <summary>The invisible surface that feeds drags to the look-around camera.</summary>
public sealed class UIDrag : Component, IDragHandler, IEndDragHandler
{
    /// <summary>Raised with true on every drag step and with false when a drag ends.</summary>
    public static event Action<bool>? OnPressing;

    static UIDrag() => StaticState.Register(nameof(UIDrag), static () => OnPressing = null);

    public OnDragCameraRotater? cameraRotator;
    public bool isPressing;

    public void OnDrag(PointerEventData eventData)
    {
        cameraRotator?.OnDrag(eventData);
        isPressing = true;
        OnPressing?.Invoke(true);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isPressing = false;
        OnPressing?.Invoke(false);
    }

    /// <summary>Leaves the look-around view.</summary>
    public void OnBackButton()
    {
        if (cameraRotator is null) return;
        cameraRotator.useCameraRotation = false;
        cameraRotator.ToggleCameras(false);
    }
}
