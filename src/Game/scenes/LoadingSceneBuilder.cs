using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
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

    /// <summary>One of the driving tips, picked at random.</summary>
    internal static string RandomTip() => Tips[Random.Shared.Next(Tips.Length)];

    public static void Build(Scene scene)
    {
        var canvas = MenuLook.Screen("Loading Canvas");
        BuildPictures(canvas);
        MenuLook.Title(canvas, 160f, 110f);
        var tip = RandomTip();
        // Dark bands under the tip and the bar: the lit windows of the night picture would run through the letters.
        var band = new Color(0.04f, 0.07f, 0.12f, 0.8f);
        Ui.Panel(canvas, band, "Tip Band").At(AnchorPreset.Center, new Vector2(0, -35), new Vector2(1580, 150));
        // Headed as a tip, so it reads as advice rather than a status line.
        Ui.Text(canvas, "DRIVING TIP", 30f, MenuLook.Accent, name: "Tip Label").At(AnchorPreset.Center, new Vector2(0, 10), new Vector2(600, 44)).Heading(0f, 3f);
        Ui.Text(canvas, tip, 40f, new Color(0.85f, 0.9f, 0.96f)).At(AnchorPreset.Center, new Vector2(0, -52), new Vector2(1500, 70));
        // The bar keeps to the room beside the medium rectangle shown in the bottom-left corner on the way to a level;
        // in a window narrower than 16:9 the rectangle is wider in canvas units, and the bar steps aside from it.
        var group = Ui.Rect(canvas, "Bar Group").At(AnchorPreset.Bottom, new Vector2(0, 0), new Vector2(MenuLook.BesideCornerBannerWidth, 300));
        group.KeepsClearOfCovers = true;
        Ui.Panel(group, band, "Bar Band").At(AnchorPreset.Bottom, new Vector2(0, 115), new Vector2(MenuLook.BesideCornerBannerWidth, 230));
        var barWidth = MenuLook.BesideCornerBannerWidth - 100f;
        var bar = Ui.Slider(group, 0f, 1f, 0.12f, new Vector2(barWidth, 44), "Loading Bar").At(AnchorPreset.Bottom, new Vector2(0, 200), new Vector2(barWidth, 44));
        bar.Interactable = false;
        MenuLook.AsProgressBar(bar);
        var label = Ui.Text(group, "12%", 40f).At(AnchorPreset.Bottom, new Vector2(0, 130), new Vector2(400, 60));
        Ui.Text(group, "LOADING", 36f, MenuLook.Accent).At(AnchorPreset.Bottom, new Vector2(0, 270), new Vector2(600, 60));
        new SceneObject("LoadingScreen").AddComponent(new LoadingScreen { _loadingBar = bar, _loadingText = label, _sceneName = SceneNames.Loading });
    }

    // Street scenes cross-fading behind the bar, dimmed so the texts stay readable.
    private static void BuildPictures(Canvas canvas)
    {
        var a = Ui.Image(canvas, null, Color.White, null, "Picture A");
        a.RectTransform.StretchFill();
        // Fully transparent at the start, so picture A is the one seen until the fader changes the
        // alphas.
        var b = Ui.Image(canvas, null, Color.White with { A = 0f }, null, "Picture B");
        b.RectTransform.StretchFill();
        Ui.Panel(canvas, new Color(0.04f, 0.07f, 0.12f, 0.55f), "Shade", rounded: false);
        // The spread gives the fader an array of its own, while the sprites in it stay shared
        // through the Lazy.
        new SceneObject("LoadingScreenFader").AddComponent(new LoadingScreenFader { imageA = a, imageB = b, sprites = [.. Postcards.Value] });
    }

    /// <summary>The city by day, as the loading screens show it.</summary>
    internal static Sprite DayPostcard => Postcards.Value[0];

    private static readonly Lazy<Sprite[]> Postcards = new(() =>
    [
        Postcard("day", new Color(0.45f, 0.68f, 0.92f), new Color(0.85f, 0.9f, 0.96f), new Color(0.3f, 0.34f, 0.4f), 1),
        Postcard("dusk", new Color(0.35f, 0.25f, 0.5f), new Color(0.98f, 0.62f, 0.35f), new Color(0.18f, 0.16f, 0.24f), 2),
        Postcard("night", new Color(0.04f, 0.06f, 0.16f), new Color(0.12f, 0.16f, 0.3f), new Color(0.08f, 0.09f, 0.14f), 3),
        Postcard("rain", new Color(0.42f, 0.46f, 0.52f), new Color(0.62f, 0.66f, 0.7f), new Color(0.26f, 0.28f, 0.32f), 4),
    ]);

    /// <summary>A sky gradient over a row of blocky buildings and a road: one picture of the city, per light.</summary>
    private static Sprite Postcard(string name, Color top, Color horizon, Color buildings, int seed)
    {
        const int w = 320, h = 180;
        var rng = new Random(seed);
        var heights = new int[w];
        for (var x = 0; x < w;)
        {
            var width = 12 + rng.Next(22);
            var height = 30 + rng.Next(70);
            for (var k = 0; k < width && x < w; k++, x++) heights[x] = height;
        }
        var lit = seed == 3;
        var p = Picture.Later("loading-" + name, w, h, (x, y) =>
        {
            var ground = h - 34;
            if (y >= ground) return y >= ground + 14 && y <= ground + 16 && x % 24 < 12 ? new Color(0.9f, 0.88f, 0.8f) : new Color(0.2f, 0.21f, 0.24f);
            if (y >= ground - heights[x])
            {
                var window = x % 7 is 2 or 3 && y % 9 is 3 or 4 && (x * 31 + y * 17) % 5 != 0;
                return window ? (lit ? new Color(1f, 0.85f, 0.45f) : Color.Lerp(buildings, horizon, 0.5f)) : buildings;
            }
            return Color.Lerp(top, horizon, y / (float)ground);
        });
        return new Sprite("loading-" + name, p);
    }
}
