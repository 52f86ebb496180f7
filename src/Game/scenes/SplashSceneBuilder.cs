/*
 * Builds the splash screen in code: backdrop, logo, tagline, a random tip and a progress bar with
 * a truck above it. Nothing here advances the bar. One slider is handed to both RidesOnBar, along
 * with the truck, and Splash, along with the percentage label, so widgets are made before the
 * components that hold them.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        // The city by day behind the logo, and the truck driving along the bar as it fills.
        var canvas = Ui.Canvas("Splash Canvas");
        Ui.Image(canvas, LoadingSceneBuilder.DayPostcard, Color.White, null, "Picture").RectTransform.StretchFill();
        Ui.Panel(canvas, new Color(0.04f, 0.07f, 0.12f, 0.35f), "Shade", rounded: false);
        Ui.Panel(canvas, new Color(0.04f, 0.07f, 0.12f, 0.78f), "Road Band", rounded: false)
            .Anchored(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 330), new Vector2(0, 165));
        MenuLook.Logo(canvas, AnchorPreset.Center, new Vector2(0, 200), 180f);
        Ui.Text(canvas, "Clean streets. Heavy trucks.", 56f, Color.White, name: "Tagline").At(AnchorPreset.Center, new Vector2(0, 30), new Vector2(1200, 90)).Heading(3f, 4f);
        // Something to read on the way to the menu, as on the way to a level.
        Ui.Text(canvas, "Tip: " + LoadingSceneBuilder.RandomTip(), 34f, new Color(0.85f, 0.9f, 0.96f), name: "Tip").At(AnchorPreset.Center, new Vector2(0, -60), new Vector2(1600, 60)).Heading(2f, 2f);
        // Shared by the bar's width, the truck's start and RidesOnBar; a different length in one
        // place would put the truck out of step with the bar.
        const float barLength = 1100f;
        var slider = Ui.Slider(canvas, 0f, 1f, 0.12f, new Vector2(barLength, 44), "Progress").At(AnchorPreset.Bottom, new Vector2(0, 150), new Vector2(barLength, 44));
        // The bar only shows progress, so the player must not be able to drag it.
        slider.Interactable = false;
        MenuLook.AsProgressBar(slider);
        // Both are anchored bottom centre, so -1100 / 2 = -550 puts the truck's x at the bar's
        // left end.
        var truck = Ui.Image(canvas, ScreenIcons.Truck, Color.White, new Vector2(110, 110), "Truck").At(AnchorPreset.Bottom, new Vector2(-barLength / 2f, 210), new Vector2(110, 110));
        truck.RaycastTarget = false;
        truck.SceneObject.AddComponent(new RidesOnBar { bar = slider, length = barLength, y = 210f });
        // Matches the slider's starting value of 0.12.
        var label = Ui.Text(canvas, "12%", 40f).At(AnchorPreset.Bottom, new Vector2(0, 85), new Vector2(400, 60));
        new SceneObject("Splash").AddComponent(new Splash { slider = slider, LoadingText = label });
    }
}
