using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Sits on every drivable truck and turns what it touches into the level's events: gates, pickups with their
/// cutscenes, the finish, traffic hits and loose props.
/// </summary>
public sealed class TruckManager : Component
{
    public SceneObject? myBody;
    public int collectedID;

    private VehicleController? vehicle;
    private Rigidbody? body;

    /// <summary>Pickups served so far in this run (the HUD and the autopilot read it).</summary>
    public int PickupsDone { get; private set; }

    /// <summary>True from a pickup or finish black-out until the truck is handed back.</summary>
    public bool InCutscene { get; private set; }

    /// <summary>Plays the knock when the truck hits something solid (set by the scene).</summary>
    public AudioSource? knockSound;

    /// <summary>The smell the truck trails once it carries rubbish (shown from the first pickup on).</summary>
    public SceneObject? smellTrail;

    /// <summary>Impacts slower than this (m/s) make no knock.</summary>
    public float knockSpeed = 1.2f;

    /// <summary>Seconds the reset fades out and back in.</summary>
    public float resetFadeSeconds = 0.2f;

    private bool _resetting;

    /// <summary>True from the reset key until the truck stands on the route again.</summary>
    public bool IsResetting => _resetting;

    protected override void Start()
    {
        vehicle = GetComponent<VehicleController>();
        body = GetComponent<Rigidbody>();
        vehicle?.KillEngine();
        if (Game is { hitEffect: { } effect } gm) gm.gateSparkles?.Prepare(effect);
    }

    // When the music comes back up after each traffic hit, oldest first; timed here, since a scheduled call per hit allocated.
    private readonly Queue<float> _musicBackAt = new();
    // The finish lets the truck roll to a stop this long behind the black panel before holding it.
    private const float FinishStopSeconds = 0.3f;

    protected override void Update()
    {
        if (Game is null) return;
        while (_musicBackAt.Count > 0 && Time.TimeSinceStart >= _musicBackAt.Peek())
        {
            _musicBackAt.Dequeue();
            if (Game?.musicSound is { } music && music.IsAlive()) music.volume = 1f;
        }
    }

    private static GameManager? Game => GameManager.instance;

    private static Levels? CurrentLevel => Game?.CurrentLevelRecord;

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = Game;
        if (gm is null) return;
        var trigger = other.SceneObject;
        switch (trigger.Tag)
        {
            case "checkpoint":
                gm.checkPointCollectSound?.Play();
                if (gm.hitEffect is not null) gm.gateSparkles?.Play(gm.hitEffect, trigger.Transform);
                SceneObject.Destroy(trigger);
                break;
            case "Collect":
                // A second stop touched in the same physics step waits: the truck can collect it after this cutscene.
                if (PickupUnderWay) break;
                trigger.Transform.Parent?.SceneObject.SetActive(false);
                Pickup(trigger);
                break;
            case "finish":
                // The game's required log line, at error level so it stands out in a log filtered to errors.
                Log.Error("Level Finish");
                gm.pickUpSound?.Play();
                gm.reverseSound?.Stop();
                trigger.Transform.Parent?.SceneObject.SetActive(false);
                Finish(trigger);
                AdsWrapper.GetInstance()?.StopRuntimeCommercial();
                break;
        }
    }

    private void SetEngineSound(float volume)
    {
        if (vehicle is null) return;
        vehicle.maxEngineSoundVolume = volume;
        vehicle.idleEngineSoundVolume = volume;
    }

    // The pickup and finish cutscenes are timed steps on kept delegates rather than routines: they recur in every
    // level, and a routine per step allocated its handle, iterator and wait. The steps keep a routine's timing
    // (the routine step, the same waits) and, like routines, are dropped when the truck is switched off.
    private SceneObject? _pickupTrigger, _finishTrigger;
    private ObjectActivator? _cutsceneActivator;
    private Levels? _cutsceneLevel;
    private List<SceneObject>? _cutsceneScenes;
    private SceneObject? _goodJobPanel;
    private readonly Action _pickupShown, _pickupDone, _hideGoodJob, _finishHeld, _finishShown;

    public TruckManager()
    {
        _pickupShown = PickupShown;
        _pickupDone = PickupDone;
        _hideGoodJob = HideGoodJob;
        _finishHeld = FinishHeld;
        _finishShown = FinishShown;
    }

    private void Pickup(SceneObject trigger)
    {
        var gm = Game!;
        InCutscene = true;
        _pickupTrigger = trigger;
        gm.reverseSound?.Stop();
        gm.pickUpSound?.Play();
        SetEngineSound(0f);
        if (body is not null) body.Interpolation = RigidbodyInterpolation.None;
        gm.blackPanel?.SetActive(true);
        if (gm.musicSound is not null) gm.musicSound.volume = 0.2f;
        if (body is not null) body.IsKinematic = true;
        Invoke(_pickupShown, 1f);
    }

    private void PickupShown()
    {
        var gm = Game!;
        var trigger = _pickupTrigger!;
        _pickupTrigger = null;
        gm.blackPanel?.SetActive(false);
        Transform.Rotation = trigger.Transform.Rotation;
        Transform.Position = trigger.Transform.Position + Vector3.UnitY;
        var activator = trigger.GetComponent<ObjectActivator>();
        if (activator is null)
        {
            Log.Error($"Pickup '{trigger.Name}' has no object activator.");
            return;
        }
        activator.objectDeactivated();
        trigger.Transform.Parent?.SceneObject.SetActive(false);
        gm.vehicleCamera?.SetActive(false);
        gm.controlsCanvas?.SetActive(false);
        gm.gamePlayCanvas?.SetActive(false);
        myBody?.SetActive(false);
        collectedID = activator.collectorID;

        var level = CurrentLevel;
        if (level is null)
        {
            Log.Error("The current level has no level record.");
            return;
        }
        var scenes = level.PickUpCutScenesFor(gm.currentVehicle);
        if (scenes is not null)
        {
            if (collectedID < 0 || collectedID >= scenes.Count)
            {
                Log.Error($"Pickup {collectedID} has no cutscene for truck {gm.currentVehicle}.");
                return;
            }
            scenes[collectedID].SetActive(true);
        }
        (_cutsceneActivator, _cutsceneLevel, _cutsceneScenes) = (activator, level, scenes);
        Invoke(_pickupDone, 9f);
    }

    private void PickupDone()
    {
        var gm = Game!;
        var (activator, level, scenes) = (_cutsceneActivator!, _cutsceneLevel!, _cutsceneScenes);
        (_cutsceneActivator, _cutsceneLevel, _cutsceneScenes) = (null, null, null);
        AdsWrapper.GetInstance()?.ShowInterstitialWithFillerLoading(null);
        activator.objectActivated();
        scenes?[collectedID].SetActive(false);
        if (collectedID >= 0 && collectedID < level.emptyDustbins.Count) level.emptyDustbins[collectedID].SetActive(true);
        if (body is not null)
        {
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.IsKinematic = false;
        }
        SetEngineSound(1f);
        if (gm.musicSound is not null) gm.musicSound.volume = 1f;
        gm.vehicleCamera?.SetActive(true);
        gm.controlsCanvas?.SetActive(true);
        gm.gamePlayCanvas?.SetActive(true);
        myBody?.SetActive(true);
        PickupsDone++;
        InCutscene = false;
        smellTrail?.SetActive(true);
        if (gm.goodJobPanel is not null)
        {
            gm.goodJobPanel.SetActive(true);
            // The game manager times it, so the panel goes even when the truck is switched off meanwhile.
            _goodJobPanel = gm.goodJobPanel;
            gm.Invoke(_hideGoodJob, 2f);
        }
        if (gm.gearDirection == 2) gm.reverseSound?.Play();
    }

    private bool PickupUnderWay => _pickupTrigger is not null || _cutsceneActivator is not null;

    private void HideGoodJob() => _goodJobPanel?.SetActive(false);

    private void Finish(SceneObject trigger)
    {
        var gm = Game!;
        InCutscene = true;
        _finishTrigger = trigger;
        if (body is not null)
        {
            body.Drag = 5f;
            body.Interpolation = RigidbodyInterpolation.None;
        }
        SetEngineSound(0f);
        gm.blackPanel?.SetActive(true);
        Invoke(_finishHeld, FinishStopSeconds);
    }

    private void FinishHeld()
    {
        if (body is not null) body.IsKinematic = true;
        Invoke(_finishShown, 1f);
    }

    private void FinishShown()
    {
        var gm = Game!;
        var trigger = _finishTrigger!;
        _finishTrigger = null;
        gm.blackPanel?.SetActive(false);
        var activator = trigger.GetComponent<ObjectActivator>();
        if (activator is null)
        {
            Log.Error($"Finish '{trigger.Name}' has no object activator.");
            return;
        }
        activator.objectActivated();
        gm.vehicleCamera?.SetActive(false);
        gm.controlsCanvas?.SetActive(false);
        gm.gamePlayCanvas?.SetActive(false);
        var level = CurrentLevel;
        var end = level?.EndCutSceneFor(gm.currentVehicle);
        // Deactivating the truck drops its pending calls: everything else must happen first.
        if (end is not null)
        {
            if (gm.musicSound is not null) gm.musicSound.volume = 0.2f;
            end.SetActive(true);
        }
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// For when the truck is stuck or lost: a short fade, and it stands on the route's nearest lane point, facing
    /// along the route, at rest. Nothing happens in a cutscene or while a reset is under way.
    /// </summary>
    public void ResetToRoute()
    {
        if (InCutscene || _resetting) return;
        var guide = SceneObject.FindFirstObjectOfType<RouteGuide>();
        if (guide is null) return;
        Resets++;
        StartRoutine(Reset(guide));
    }

    /// <summary>How often this truck was put back onto the route.</summary>
    public int Resets { get; private set; }

    private Image? _fadeImage;
    private Color _fadeColor;

    protected override void OnDisable()
    {
        // Switching the truck off drops its pending cutscene steps (as it stopped their routines before).
        (_pickupTrigger, _finishTrigger, _cutsceneActivator, _cutsceneLevel, _cutsceneScenes) = (null, null, null, null, null);
        // A reset cut short (the truck switched off at the finish) must not leave the shared black panel see-through.
        if (!_resetting) return;
        if (_fadeImage is not null) _fadeImage.Color = _fadeColor;
        _resetting = false;
    }

    private IEnumerator Reset(RouteGuide guide)
    {
        _resetting = true;
        var panel = Game?.blackPanel;
        var image = _fadeImage = panel?.GetComponent<Image>();
        var color = _fadeColor = image?.Color ?? Color.Black;
        panel?.SetActive(true);
        for (var t = 0f; t < resetFadeSeconds; t += Time.DeltaTime)
        {
            if (image is not null) image.Color = color with { A = color.A * t / resetFadeSeconds };
            yield return null;
        }
        var (point, dir) = guide.NearestOnRoute(new Vector2(Transform.Position.X, Transform.Position.Z));
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (vehicle is not null)
        {
            vehicle.inputs.Clear();
            if (vehicle.currentGear < 0) Game?.toggleTruckGear();
        }
        Transform.Position = new Vector3(point.X, 0.6f, point.Y);
        Transform.Rotation = MathUtil.Yaw(MathUtil.YawOf(new Vector3(dir.X, 0f, dir.Y)));
        Game?.vehicleCamera?.GetComponent<VehicleCamera>()?.Snap();
        for (var t = resetFadeSeconds; t > 0f; t -= Time.DeltaTime)
        {
            if (image is not null) image.Color = color with { A = color.A * t / resetFadeSeconds };
            yield return null;
        }
        if (image is not null) image.Color = color;
        if (!InCutscene) panel?.SetActive(false);
        _resetting = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var gm = Game;
        if (gm is null) return;
        var other = collision.SceneObject;
        Knock(collision, gm);
        if (other.Layer == LayerMask.NameToLayer("Traffic") && !other.CompareTag("Player"))
        {
            if (gm.musicSound is not null) gm.musicSound.volume = 0.2f;
            if (gm.hitSound is not null && gm.angryClips.Count > 0)
            {
                gm.hitSound.clip = gm.angryClips[Random.Shared.Next(gm.angryClips.Count)];
                gm.hitSound.Play();
            }
            _musicBackAt.Enqueue(Time.TimeSinceStart + 1.5f);
            return;
        }
        if (other.CompareTag("Human") || other.CompareTag("Road")) return;
        // The game's required log line for a knock, at error level like "Level Finish" (not a failure).
        Log.Error("Reset");
        var rb = collision.Rigidbody;
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.AddForce(-500f * collision.ContactNormal, ForceMode.Force);
            rb.AddTorque(200f * RandomInsideUnitSphere(), ForceMode.Force);
        }
        other.GetComponent<ObjectRespawner>()?.Reset();
    }

    /// <summary>A solid hit is heard and felt: a knock, louder for a harder hit, and a small camera shake.</summary>
    private void Knock(Collision collision, GameManager gm)
    {
        var other = collision.SceneObject;
        if (other.CompareTag("Human") || collision.Collider.IsTrigger) return;
        var impact = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.ContactNormal));
        if (impact < knockSpeed) impact = collision.RelativeVelocity.Length() * 0.5f;
        if (impact < knockSpeed) return;
        var strength = Math.Clamp(impact / 8f, 0.2f, 1f);
        if (knockSound is not null)
        {
            knockSound.volume = strength;
            knockSound.Play();
        }
        gm.vehicleCamera?.GetComponent<VehicleCamera>()?.Shake(0.25f + 0.2f * strength, 0.08f + 0.25f * strength);
    }

    private static Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Random.Shared.NextSingle() * 2f - 1f, Random.Shared.NextSingle() * 2f - 1f, Random.Shared.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
