using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>Keyboard equivalents of the HUD buttons: H sounds the horn, R toggles drive and reverse.</summary>
public sealed class GameplayKeys : Component
{
    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm is null || !gm.mainVehicle.IsAlive() || Time.TimeScale == 0f) return;
        if (gm.gamePlayCanvas is { ActiveInHierarchy: false }) return;
        if (Input.GetKeyDown(KeyCode.H)) gm.HornSound();
        if (Input.GetKeyDown(KeyCode.R)) gm.toggleTruckGear();
    }
}
