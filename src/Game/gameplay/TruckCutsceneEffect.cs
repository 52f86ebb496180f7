using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay;

/// <summary>Spins the wheels of the trucks that appear in cutscenes.</summary>
public sealed class TruckCutsceneEffect : Component
{
    public List<Transform> tires = [];
    public float tireRotationSpeed = 360f;

    protected override void Update()
    {
        var step = -tireRotationSpeed * Time.DeltaTime;
        foreach (var tire in tires)
            if (tire.IsAlive()) tire.Rotate(Vector3.UnitX, step);
    }
}
