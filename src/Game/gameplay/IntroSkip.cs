using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The SKIP button of the intro cutscene: on screen while the level's intro plays and no truck is out yet; a press
/// offers a rewarded ad, and the level starts when it pays (the controller's rewarded skip).
/// </summary>
public sealed class IntroSkip : Component
{
    public SceneObject? button;

    protected override void Update()
    {
        var gm = GameManager.instance;
        var playing = gm is not null && gm.IsAlive() && gm.mainVehicle is null &&
                      gm.CurrentLevelRecord?.skipCutScene is { ActiveInHierarchy: true } intro &&
                      intro.GetComponent<CutSceneManager>() is { isSkip: false };
        if (button is not null && button.ActiveSelf != playing) button.SetActive(playing);
    }

    /// <summary>Its own canvas, under the scene's screens, with the button hidden until an intro plays.</summary>
    public static IntroSkip Build(GameManager gm)
    {
        var canvas = Ui.Canvas("IntroSkipCanvas", 15);
        var skip = Ui.Button(canvas, "SKIP INTRO (AD)", () => gm.skipAd(), new Vector2(380, 96), new Color(0.98f, 0.72f, 0.15f))
            .At(AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(380, 96));
        skip.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent(new IntroSkip { button = skip.SceneObject });
    }
}
