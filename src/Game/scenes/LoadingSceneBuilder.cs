using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Menus;

namespace Curbside.Game.Scenes;

public static class LoadingSceneBuilder
{
    private static readonly string[] Tips =
    [
        "Line the truck up with the yellow pad: the crew does the rest.",
        "Drive through the green gates to collect checkpoints.",
        "Traffic brakes for you, but not instantly. Give it room.",
        "R toggles reverse, H sounds the horn.",
    ];

    public static void Build(Scene scene)
    {
        var canvas = MenuLook.Screen("Loading Canvas");
        MenuLook.Title(canvas, 160f, 110f);
        var tip = Tips[Random.Shared.Next(Tips.Length)];
        Ui.Text(canvas, tip, 40f, new Color(0.85f, 0.9f, 0.96f)).At(AnchorPreset.Center, new Vector2(0, -20), new Vector2(1500, 80));
        var bar = Ui.Slider(canvas, 0f, 1f, 0.12f, new Vector2(1100, 44), "Loading Bar").At(AnchorPreset.Bottom, new Vector2(0, 200), new Vector2(1100, 44));
        bar.Interactable = false;
        MenuLook.AsProgressBar(bar);
        var label = Ui.Text(canvas, "12%", 40f).At(AnchorPreset.Bottom, new Vector2(0, 130), new Vector2(400, 60));
        Ui.Text(canvas, "LOADING", 36f, MenuLook.Accent).At(AnchorPreset.Bottom, new Vector2(0, 270), new Vector2(600, 60));
        new SceneObject("LoadingScreen").AddComponent(new LoadingScreen { _loadingBar = bar, _loadingText = label, _sceneName = SceneNames.Loading });
    }
}
