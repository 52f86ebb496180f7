using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// Offers the way back to the route when the truck is stuck (the throttle held for a while with no progress) or
/// far off the route: a button that does what the reset key does, captioned with that key.
/// </summary>
public sealed class StuckHelp : Component, ILevelStartPreparer
{
    public Button? button;
    public Text? caption;
    public float stuckSeconds = 3f;
    public float offRouteMetres = 30f;
    /// <summary>Seconds the offer stays after the truck last looked stuck (time to reach for the mouse).</summary>
    public float offerSeconds = 5f;

    private float _offerLeft;

    private float _stuck;
    private RouteGuide? _guide;
    private KeyCode _shownKey = KeyCode.Count;

    /// <summary>True while the offer is up.</summary>
    public bool Offered => button is { } b && b.SceneObject.ActiveSelf;

    public void ResetTruck()
    {
        GameManager.instance?.mainVehicle?.GetComponent<TruckManager>()?.ResetToRoute();
        _stuck = 0f;
        _offerLeft = 0f;
        button?.SceneObject.SetActive(false);
    }

    /// <summary>Finds the route guide before driving: the scene search allocates.</summary>
    public bool Prepare(GameManager gm)
    {
        _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        return _guide is not null;
    }

    protected override void Update()
    {
        var truck = GameManager.instance?.mainVehicle;
        var vehicle = truck.IsAlive() ? truck!.GetComponent<VehicleController>() : null;
        var events = truck.IsAlive() ? truck!.GetComponent<TruckManager>() : null;
        if (vehicle is null || events is null || events.InCutscene || events.IsResetting || !vehicle.engineRunning)
        {
            _stuck = 0f;
            _offerLeft = 0f;
            Show(false);
            return;
        }
        var pushing = vehicle.inputs.throttleInput > 0.5f && MathF.Abs(vehicle.speed) < 1f;
        _stuck = pushing ? _stuck + Time.DeltaTime : 0f;
        var guide = _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        var lost = false;
        if (guide is not null)
        {
            var p = new System.Numerics.Vector2(truck!.Transform.Position.X, truck.Transform.Position.Z);
            lost = System.Numerics.Vector2.Distance(guide.NearestOnRoute(p, 0f).Point, p) > offRouteMetres;
        }
        if (_stuck >= stuckSeconds || lost) _offerLeft = offerSeconds;
        else if (MathF.Abs(vehicle.speed) > 8f) _offerLeft = 0f;
        else _offerLeft -= Time.DeltaTime;
        Show(_offerLeft > 0f);
    }

    private void Show(bool on)
    {
        if (button is null) return;
        if (button.SceneObject.ActiveSelf != on) button.SceneObject.SetActive(on);
        if (!on || caption is null) return;
        var keys = VehicleSettings.Bindings.KeysFor(DriveAction.Reset);
        var key = keys.Count > 0 ? keys[0] : KeyCode.None;
        if (key == _shownKey) return;
        _shownKey = key;
        caption.Value = key == KeyCode.None ? "BACK TO THE ROUTE" : $"BACK TO THE ROUTE ({KeyRemapPanel.KeyName(key)})";
    }
}
