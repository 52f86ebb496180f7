using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Zenfold;

namespace Curbside.Game.Tests.Framework.SceneLoading;

/// <summary>
/// "Menu" holds a loading screen with a label, a bar and a fill image, set up by <see cref="Configure"/>; the other
/// scenes are empty. Frames are a quarter second, so timed bars land on exact values.
/// </summary>
public abstract class LoadingScreenHost : LibraryTestHost
{
    protected Loading Screen = null!;
    protected Action<Loading>? Configure;

    protected LoadingScreenHost()
    {
        Host.FrameSeconds = 0.25f;
        Build = scene =>
        {
            if (scene.Name != "Menu") return;
            var canvas = Ui.Canvas("Canvas");
            Screen = canvas.SceneObject.AddComponent<Loading>();
            Screen.progressText = Ui.Text(canvas, "");
            Screen.slider = Ui.Slider(canvas);
            Screen.fillerImage = Ui.Image(canvas, null);
            Screen.tipsText = Ui.Text(canvas, "");
            Screen.showInterstitial = false;
            Screen.OnStartEvent.AddListener(Screen.Load);
            Configure?.Invoke(Screen);
        };
    }

    protected string[] OpenSceneNames => [.. Engine.Scenes.OpenScenes.Select(s => s.Name)];
}
