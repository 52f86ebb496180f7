using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Menus;

namespace Curbside.Game.Scenes;

public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = MenuLook.Screen("Splash Canvas");
        MenuLook.Title(canvas, 120f);
        Ui.Text(canvas, "Clean streets. Heavy trucks.", 46f, new Color(0.85f, 0.9f, 0.96f)).At(AnchorPreset.Center, new Vector2(0, -10), new Vector2(1200, 80));
        // Something to read on the way to the menu, as on the way to a level.
        Ui.Text(canvas, "Tip: " + LoadingSceneBuilder.RandomTip(), 34f, new Color(0.7f, 0.76f, 0.84f), name: "Tip").At(AnchorPreset.Center, new Vector2(0, -100), new Vector2(1600, 60));
        var slider = Ui.Slider(canvas, 0f, 1f, 0.12f, new Vector2(1100, 44), "Progress").At(AnchorPreset.Bottom, new Vector2(0, 200), new Vector2(1100, 44));
        slider.Interactable = false;
        MenuLook.AsProgressBar(slider);
        var label = Ui.Text(canvas, "12%", 40f).At(AnchorPreset.Bottom, new Vector2(0, 130), new Vector2(400, 60));
        new SceneObject("Splash").AddComponent(new Splash { slider = slider, LoadingText = label });
    }
}
