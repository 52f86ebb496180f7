using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Game.Gameplay.Hud;

namespace Curbside.Game.Presentation;

/// <summary>
/// The chase camera's three views, near, far and high. Far is where a first run starts: high and far enough to
/// see the road ahead over the truck's roof, the arrows on it and the kerbs of the next junction. The player's choice is kept for the next run.
/// </summary>
public sealed class ChaseCameraViews : Component
{
    public readonly record struct View(string Name, float Distance, float Height, float Pitch);

    public static readonly View[] Views =
    [
        new("NEAR", 11f, 5.4f, 15f),
        new("FAR", 15.5f, 8.6f, 20f),
        new("HIGH", 14f, 12f, 25f),
    ];

    /// <summary>The view a first run starts with.</summary>
    public const int DefaultView = 1;

    public VehicleCamera? chase;

    /// <summary>The chase camera's turn damping unless a level sets its own.</summary>
    public const float DefaultRotationDamping = 3f;

    // The level's framing the views are measured from: by default the near view itself.
    private View _base = Views[0];

    /// <summary>A level's own framing: each view keeps its difference from the near view on top of it.</summary>
    public void SetBase(float distance, float height, float pitch)
    {
        _base = new View("LEVEL", distance, height, pitch);
        Apply(Current, store: false);
    }

    // Read when the camera is built, so settings show the kept view before the camera first runs.
    public int Current { get; private set; } = DrivingPrefs.CameraView(Views.Length, DefaultView);

    /// <summary>Raised after the view changes (settings show the choice).</summary>
    public event Action<int>? Changed;

    protected override void Awake()
    {
        chase ??= GetComponent<VehicleCamera>();
        Apply(Current, store: false);
    }

    public void Next() => Apply((Current + 1) % Views.Length, store: true);

    public void Apply(int view, bool store)
    {
        if (view < 0 || view >= Views.Length) return;
        Current = view;
        if (chase is not null)
        {
            var v = Views[view];
            var near = Views[0];
            chase.distance = _base.Distance + v.Distance - near.Distance;
            chase.height = _base.Height + v.Height - near.Height;
            chase.pitchAngle = Math.Clamp(_base.Pitch + v.Pitch - near.Pitch, -10f, 80f);
        }
        if (store) DrivingPrefs.SetCameraView(view);
        Changed?.Invoke(view);
    }
}
