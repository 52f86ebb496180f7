using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Menus;

namespace Curbside.Game.Presentation;

/// <summary>
/// The menu and garage camera: orbits its target with drags, zooms with the wheel, keeps turning slowly on its
/// own, keeps above the ground and glides between targets with a smooth step. Drags add to velocities that decay
/// at a rate set by <see cref="smoothTime"/>. It orbits only while the menu is off its main screen.
/// </summary>
/// <remarks>
/// Angles follow the usual orbit convention: yaw grows clockwise seen from above and a positive pitch looks down
/// from above. They are turned into the engine's rotations (−Z forward) only where a rotation is read or written.
/// Mouse buttons are not key codes here, so each "key" is a key code or a mouse button, whichever is set.
/// </remarks>
public sealed class SmoothOrbitCam : Component
{
    public enum InputType { AUTOMATIC = 0, MOUSE = 1, TOUCH = 2 }

    /// <summary>Mouse axes in the usual units: a pixel of movement is a tenth, a wheel notch a tenth.</summary>
    public const float AxisPerPixel = 0.1f, AxisPerWheelNotch = 0.1f;

    public Transform? target;
    public bool useable = true;
    public bool EnableOrbiting = true;
    public KeyCode orbitKey = KeyCode.None;
    public MouseButton? orbitButton = MouseButton.Left;
    public float xSpeed = 10f, ySpeed = 10f;
    public float distance = 5f;
    private float lerpDistance;
    public float distanceMin = 3f, distanceMax = 15f;
    public bool limitToXAxis, limitToYAxis;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float xMinLimit = -360f, xMaxLimit = 360f;
    private float storedLimit;
    public float smoothTime = 2f;
    private float rotationYAxis, rotationXAxis;
    public Quaternion rotation = Quaternion.Identity;
    public float velocityX, velocityY;
    public bool enableZooming = true;
    public float zoomSpeed = 1f;
    public bool enablePanning;
    public SceneObject? targetPanCam;
    public KeyCode panKey = KeyCode.None;
    public MouseButton? panButton = MouseButton.Right;
    public float panSpeed = 1f;
    public bool LimitPan;
    public Vector2 PanLimitsLeftRight, PanLimitsUpDown;
    public float xOffset, yOffset;
    public bool enableAutomaticOrbiting;
    public float orbitingSpeed = 1f;
    public bool NoObjectsBetween;
    public bool EnableGroundHovering = true;
    public float GroundHoverDistance = 5f;
    public bool UiBlocksInteraction;
    private bool uiBlocking;
    public InputType InputSelection = InputType.AUTOMATIC;
    private bool useTouch;
    public Vector3 tempPanPosition;
    public float velocityPanX, velocityPanY;
    private bool doOrbit;
    public Vector3 initialPosition;
    public Quaternion initialRotation = Quaternion.Identity;
    public bool isResetting;
    private bool check;

    private static float Dt => Time.DeltaTime;

    /// <summary>Current yaw and pitch in degrees (for tests and the menu).</summary>
    public float Yaw => rotationYAxis;
    public float Pitch => rotationXAxis;

    protected override void Start()
    {
        useTouch = InputSelection is InputType.AUTOMATIC or InputType.TOUCH;
        (rotationXAxis, rotationYAxis) = AnglesOf(Transform.Rotation);
        lerpDistance = distance;
        rotation = RotationOf(rotationXAxis, rotationYAxis);
        if (GetComponent<Rigidbody>() is { } body) body.Constraints |= RigidbodyConstraints.FreezeRotation;
        storedLimit = yMinLimit;
        targetPanCam ??= GetComponentInChildren<Camera>()?.SceneObject;
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (!isResetting) uiBlocking = EventSystem.IsPointerOverGameObject();
    }

    private static bool Held(KeyCode key, MouseButton? button) =>
        (key != KeyCode.None && Input.GetKey(key)) || (button is { } b && Input.GetMouseButton(b));

    private static float MouseX => Input.MouseDelta.X * AxisPerPixel;
    // Screen rows grow downwards; the axis grows upwards.
    private static float MouseY => -Input.MouseDelta.Y * AxisPerPixel;

    protected override void LateUpdate()
    {
        if (isResetting || EventSystem.IsPointerOverGameObject() || !target.IsAlive()) return;
        var dt = Dt;
        var allowed = !(UiBlocksInteraction && uiBlocking);
        var menu = MenuManager.instance.IsAlive() ? MenuManager.instance : null;
        var offMain = menu is not null && !menu.isMainMenu;

        if (!useTouch)
        {
            if (menu is not null)
            {
                doOrbit = Held(orbitKey, orbitButton) && offMain;
                PressRule(menu);
            }
            if (doOrbit && allowed)
            {
                if (!limitToXAxis) velocityX += xSpeed * MouseX * 0.2f;
                if (!limitToYAxis) velocityY += ySpeed * MouseY * 0.2f;
            }
            if (enableZooming)
                distance = Math.Clamp(distance + Input.MouseWheel * AxisPerWheelNotch * zoomSpeed * -5f, distanceMin, distanceMax);
        }
        else
        {
            // The mouse stands in for one finger; a mouse has no second touch to pinch with.
            if (menu is not null) PressRule(menu);
            if (Input.TouchCount == 1 && offMain && allowed)
            {
                // One touch sample per frame, so the movement already is per frame.
                if (!limitToXAxis) velocityX += xSpeed * Input.MouseDelta.X * 0.01f;
                if (!limitToYAxis) velocityY += ySpeed * -Input.MouseDelta.Y * 0.01f;
            }
        }

        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        if (!(yMinLimit == 0f && yMaxLimit == 0f)) rotationXAxis = Math.Clamp(rotationXAxis, yMinLimit, yMaxLimit);
        if (!(xMinLimit == 0f && xMaxLimit == 0f)) rotationYAxis = Math.Clamp(rotationYAxis, xMinLimit, xMaxLimit);
        var r = RotationOf(rotationXAxis, rotationYAxis);

        if (useable)
        {
            if (EnableOrbiting) rotation = r;
            if (!useTouch && enablePanning && Held(panKey, panButton) && allowed)
            {
                velocityPanX += panSpeed * MouseX * 0.2f;
                velocityPanY += panSpeed * MouseY * 0.2f;
            }
            if (useTouch && enablePanning && allowed && Input.TouchCount == 1 && panButton == MouseButton.Left)
            {
                velocityPanX += panSpeed * Input.MouseDelta.X * 0.05f;
                velocityPanY += panSpeed * -Input.MouseDelta.Y * 0.05f;
            }
        }

        var targetPosition = target!.Position;
        if (NoObjectsBetween && Physics.Linecast(targetPosition, Transform.Position, out var blocked))
            distance = Ease(distance, MathF.Max(distance - blocked.Distance, distanceMin), dt * smoothTime * 0.5f);

        if (EnableGroundHovering && Physics.RaycastDown(Transform.Position, out var height, out _))
        {
            if (height > GroundHoverDistance) yMinLimit = storedLimit;
            else if (height < GroundHoverDistance) yMinLimit = rotationXAxis;
        }

        lerpDistance = Ease(lerpDistance, distance, smoothTime * dt);
        // The engine's cameras look along −Z, so "behind the target" is +Z in the orbit's frame.
        var position = Vector3.Transform(new Vector3(0, 0, lerpDistance), rotation) + targetPosition + new Vector3(xOffset, yOffset, 0);
        Transform.SetPositionAndRotation(position, rotation);
        if (!check)
        {
            check = true;
            initialPosition = position;
            initialRotation = rotation;
        }

        if (enableAutomaticOrbiting) velocityX = Ease(velocityX, orbitingSpeed, dt * smoothTime);
        velocityX = Ease(velocityX, 0f, dt * smoothTime);
        velocityY = Ease(velocityY, 0f, dt * smoothTime);

        tempPanPosition = new Vector3(velocityPanX * distance / -10f, velocityPanY * distance / -10f, 0);
        if (targetPanCam.IsAlive() && useable && enablePanning && !ReferenceEquals(targetPanCam, SceneObject))
        {
            var pan = targetPanCam!.Transform;
            var p = Vector3.Lerp(pan.LocalPosition, tempPanPosition, Math.Clamp(dt * smoothTime * 1.5f, 0f, 1f));
            if (LimitPan)
            {
                p.X = Math.Clamp(p.X, PanLimitsLeftRight.X, PanLimitsLeftRight.Y);
                p.Y = Math.Clamp(p.Y, PanLimitsUpDown.X, PanLimitsUpDown.Y);
            }
            pan.LocalPosition = p;
        }
    }

    /// <summary>While off the main screen a press pulls the camera in and a release lets it out again.</summary>
    private void PressRule(MenuManager menu)
    {
        if (menu.isMainMenu) return;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            distance = 12f;
            menu.UIFadeDisable();
        }
        else if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            distance = 14f;
            menu.UIFadeEnable();
        }
    }

    /// <summary>Glides to <paramref name="camAnchor"/>'s pose over <paramref name="duration"/> seconds and orbits <paramref name="newTarget"/> from there.</summary>
    public void SwitchTarget(Transform newTarget, Transform camAnchor, float duration)
    {
        StopAllRoutines();
        StartRoutine(Glide(newTarget, camAnchor, duration));
    }

    private IEnumerator Glide(Transform newTarget, Transform camAnchor, float duration)
    {
        isResetting = true;
        var startPos = Transform.Position;
        var startRot = Transform.Rotation;
        target = newTarget;
        var endPos = camAnchor.Position;
        var endRot = camAnchor.Rotation;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Dt;
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            var s = t * t * (3f - 2f * t);
            Transform.SetPositionAndRotation(startPos + (endPos - startPos) * s, Quaternion.Slerp(startRot, endRot, s));
            yield return null;
        }
        Transform.SetPositionAndRotation(endPos, endRot);
        rotationYAxis = AnglesOf(endRot).Yaw;
        rotationXAxis = 0f;
        isResetting = false;
        velocityX = velocityY = 0f;
        var main = MenuManager.instance.IsAlive() && MenuManager.instance!.isMainMenu;
        distance = lerpDistance = main ? 13f : 14f;
    }

    /// <summary>
    /// Takes the camera over at <paramref name="position"/>: the orbit's angles and distance become those of that
    /// spot round the target, so the first orbiting frame leaves the camera where it was.
    /// </summary>
    public void PlaceAt(Vector3 position)
    {
        if (!target.IsAlive()) return;
        var offset = position - target!.Position;
        var length = offset.Length();
        if (length < 1e-4f) return;
        var rotation = MathUtil.LookRotation(-offset / length, Vector3.UnitY);
        Transform.SetPositionAndRotation(position, rotation);
        (rotationXAxis, rotationYAxis) = AnglesOf(rotation);
        this.rotation = RotationOf(rotationXAxis, rotationYAxis);
        distance = lerpDistance = length;
        velocityX = velocityY = 0f;
    }

    /// <summary>Glides back to the home pose over one second.</summary>
    public void ResetCamera()
    {
        StopAllRoutines();
        StartRoutine(Reset());
    }

    private IEnumerator Reset()
    {
        isResetting = true;
        var startPos = Transform.Position;
        var startRot = Transform.Rotation;
        var elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed += Dt;
            var t = Math.Clamp(elapsed, 0f, 1f);
            Transform.SetPositionAndRotation(Vector3.Lerp(startPos, initialPosition, t), Quaternion.Slerp(startRot, initialRotation, t));
            yield return null;
        }
        Transform.SetPositionAndRotation(initialPosition, initialRotation);
        (rotationXAxis, rotationYAxis) = AnglesOf(initialRotation);
        isResetting = false;
    }

    public void ResetValues()
    {
        orbitingSpeed = 0.01f;
        velocityX = velocityY = 0f;
        (rotationXAxis, rotationYAxis) = AnglesOf(initialRotation);
    }

    private static float Ease(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Orbit angles to an engine rotation.</summary>
    public static Quaternion RotationOf(float pitch, float yaw) => MathUtil.FromEulerDegrees(-pitch, -yaw, 0f);

    /// <summary>
    /// An engine rotation to orbit angles: yaw in [0, 360) and pitch in [−180, 180), so a camera tilted slightly
    /// up reads as a small negative pitch rather than as 350 degrees, which the pitch limits would snap to 80.
    /// </summary>
    public static (float Pitch, float Yaw) AnglesOf(Quaternion q)
    {
        var e = MathUtil.ToEulerDegrees(q);
        var pitch = MathUtil.Wrap360(-e.X);
        if (pitch >= 180f) pitch -= 360f;
        return (pitch, MathUtil.Wrap360(-e.Y));
    }
}
