using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Game.Content;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The truck's brake and reversing lights, and the reversing beeper: the lights follow the brake input and the
/// gear every frame, and the beeper sounds whenever reverse is engaged, whichever control engaged it.
/// </summary>
public sealed class TruckLights : Component
{
    public SceneObject? brakeLights;
    public SceneObject? reverseLights;

    private VehicleController? _vehicle;
    private TruckManager? _truck;

    /// <summary>Adds bright brake and white reversing lamps over the tail lights of a truck model.</summary>
    public static TruckLights Build(SceneObject truck, Transform model)
    {
        var brake = new SceneObject("BrakeLights", model);
        var reverse = new SceneObject("ReverseLights", model);
        foreach (var name in new[] { "TailLightL", "TailLightR" })
        {
            var tail = model.Find(name);
            if (tail is null) continue;
            var p = tail.LocalPosition;
            GameArt.Box(brake.Transform, "Brake", p + new Vector3(0, 0, 0.015f), new Vector3(0.34f, 0.28f, 0.04f), new Color(1f, 0.16f, 0.1f), glow: true);
            GameArt.Box(reverse.Transform, "Reverse", p + new Vector3(MathF.Sign(p.X) * -0.32f, 0f, 0.015f), new Vector3(0.24f, 0.2f, 0.04f), new Color(1f, 1f, 0.95f), glow: true);
        }
        brake.SetActive(false);
        reverse.SetActive(false);
        return truck.AddComponent(new TruckLights { brakeLights = brake, reverseLights = reverse });
    }

    protected override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        _truck = GetComponent<TruckManager>();
    }

    // After every input source has written this frame's controls.
    protected override void LateUpdate()
    {
        if (_vehicle is null) return;
        var reversing = Hud.ReverseBadge.Reversing(_vehicle);
        var braking = _vehicle.inputs.brakeInput > 0.05f && _vehicle.engineRunning;
        if (brakeLights is not null && brakeLights.ActiveSelf != braking) brakeLights.SetActive(braking);
        if (reverseLights is not null && reverseLights.ActiveSelf != reversing) reverseLights.SetActive(reversing);

        var beep = GameManager.instance?.reverseSound;
        if (beep is null) return;
        var wanted = reversing && _truck is not { InCutscene: true } && Time.TimeScale != 0f;
        if (wanted && !beep.isPlaying) beep.Play();
        else if (!wanted && beep.isPlaying) beep.Stop();
    }
}
