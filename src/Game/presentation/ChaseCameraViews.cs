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
        new("HIGH", 14f, 12f, 32f),
    ];

    /// <summary>The view a first run starts with.</summary>
    public const int DefaultView = 1;

    public VehicleCamera? chase;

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
            chase.distance = v.Distance;
            chase.height = v.Height;
            chase.pitchAngle = v.Pitch;
        }
        if (store) DrivingPrefs.SetCameraView(view);
        Changed?.Invoke(view);
    }
}
