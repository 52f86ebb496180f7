/*
 * Builds the advertisement screens and the rate-us stars in code, and draws the pictures they use.
 * Build creates one canvas, fills it with panels that start hidden, and stores the objects that
 * change later in the fields of the AdsWrapper it is given; showing and updating them is left to
 * the holders of those references. AddStars is separate and works on a box supplied by its caller.
 * StarArt computes its sprites pixel by pixel on first use and keeps them for later reads.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>
/// The facade's own screens on one canvas kept for the whole run, above every scene's canvases: loading panels,
/// commercial break, countdown, filler bars, the ad-not-available notice and the no-internet panel and popup.
/// </summary>
public static class AdPanels
{
    public const int SortOrder = 60;

    /// <summary>Where the rate-us stars send the player: the game's store page, https only.</summary>
    public const string StorePage = "https://curbside.example/rate";

    private static readonly Color Shade = new(0.02f, 0.04f, 0.08f, 0.86f);
    private static readonly Color Box = new(0.09f, 0.12f, 0.18f, 0.98f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.15f);

    /// <summary>
    /// Must run before anything uses the panel fields of the wrapper. Each call creates another
    /// lasting canvas and overwrites those fields, so a second call would leave the first canvas
    /// behind with nothing here pointing to it.
    /// </summary>
    public static void Build(AdsWrapper ads)
    {
        var canvas = Ui.Canvas("AdsCanvas", SortOrder);
        canvas.SceneObject.DontDestroyOnLoad();
        ads.loadingCanvas = canvas.SceneObject;

        ads.loadingPanel = Panel(canvas, "LoadingPanel", "LOADING ADVERTISEMENT", out var loadingBox);
        AdIcon(loadingBox, new Vector2(0, 20));
        // Bar returns a Component, and with slider: true that is the Slider itself, so the cast
        // below succeeds. The fill image is null in this case and is discarded.
        var fakeBar = Bar(loadingBox, out var fakeLabel, out _, slider: true);
        loadingBox.SceneObject.AddComponent(new LoadingScreenAdvertisement { _loadingBar = fakeBar as Slider, _loadingText = fakeLabel });

        ads.loadingTextPanel = Panel(canvas, "LoadingTextPanel", "AN ADVERTISEMENT IS COMING UP", out var textBox);
        AdIcon(textBox, new Vector2(0, -30));

        ads.commercialBreakPanel = Panel(canvas, "CommercialBreakPanel", "COMMERCIAL BREAK", out var breakBox);
        AdIcon(breakBox, new Vector2(0, -20));
        Ui.Text(breakBox, "The game goes on in a moment.", 36f, UiTheme.Text).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(800, 60));

        ads.loadingCountPanel = Panel(canvas, "LoadingCountPanel", "ADVERTISEMENT IN", out var countBox);
        ads.loadingCountText = Ui.Text(countBox, "3", 140f, Accent).At(AnchorPreset.Center, new Vector2(0, -40), new Vector2(300, 180));

        ads.fillerLoadingPanel = Panel(canvas, "FillerLoadingPanel", "LOADING", out var fillerBox);
        Bar(fillerBox, out var fillerLabel, out var fillerImage, slider: false);
        ads.fillerImage = fillerImage;
        ads.fillerProgressText = fillerLabel;

        // One panel for both switches: on at the start, its bar on while running and off at the end.
        ads.simpleFillerPanel = Panel(canvas, "SimpleFillerPanel", "LOADING", out var simpleBox);
        // The bar and its label get a parent of their own so that they can be switched off
        // together while the panel and its title stay. This parent is left active here; only the
        // panel around it starts hidden.
        var simpleBar = Ui.Rect(simpleBox, "SimpleFillerBar");
        Bar(simpleBar, out var simpleLabel, out var simpleImage, slider: false);
        ads.simpleFillerLoadingPanel = simpleBar.SceneObject;
        ads.simpleFillerImage = simpleImage;
        ads.simpleFillerProgressText = simpleLabel;

        ads.adNotAvailable = Panel(canvas, "AdNotAvailable", "NO ADVERTISEMENT RIGHT NOW", out var naBox, new Vector2(900, 260));
        Ui.Text(naBox, "Please try again in a little while.", 36f, UiTheme.Text).At(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(800, 60));

        ads.noInternetPanel = Panel(canvas, "NoInternetPanel", "NO INTERNET CONNECTION", out var netBox);
        Ui.Text(netBox, "Advertisements and rewards need a connection.", 36f, UiTheme.Text).At(AnchorPreset.Center, new Vector2(0, 0), new Vector2(900, 60));
        ads.openSettingsButton = Ui.Button(netBox, "NETWORK SETTINGS", null, new Vector2(420, 96)).At(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(420, 96));

        var popup = Panel(canvas, "NoInternetPopup", "YOU ARE OFFLINE", out var popupBox);
        Ui.Text(popupBox, "The game waits until the connection is back.", 36f, UiTheme.Text).At(AnchorPreset.Center, new Vector2(0, 0), new Vector2(900, 60));
        var ok = Ui.Button(popupBox, "NETWORK SETTINGS", null, new Vector2(420, 96)).At(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(420, 96));
        // Sits on the canvas object, which Build leaves active, and not on the popup it is given,
        // which starts inactive.
        canvas.SceneObject.AddComponent(new InternetChecker { noInternetPopup = popup, okButton = ok });
    }

    /// <summary>Adds the five star buttons and their <see cref="RateUs"/> to a rate-us prompt's box.</summary>
    public static RateUs AddStars(Component box, Vector2 position)
    {
        // Five slots of 110 units each; the star offsets below use the same step, so change both
        // together.
        var row = Ui.Rect(box, "Stars").At(AnchorPreset.Center, position, new Vector2(5 * 110f, 100f));
        var buttons = new Button[5];
        for (var i = 0; i < buttons.Length; i++)
        {
            var star = new SceneObject($"Star{i + 1}", row.Transform);
            // Subtracting 2 centres the row: the offsets run -220, -110, 0, 110, 220, with the
            // first button leftmost. Stars 96 wide leave gaps of 14.
            star.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, new Vector2((i - 2) * 110f, 0), new Vector2(96, 96));
            var image = star.AddComponent(new Image { Sprite = StarArt.Unlit, Color = Color.White, PreserveAspect = true });
            buttons[i] = star.AddComponent(new Button { TargetGraphic = image });
        }
        return box.SceneObject.AddComponent(new RateUs { rateUsButtons = buttons, simpleStar = StarArt.Unlit, glowStar = StarArt.Lit, url = StorePage });
    }

    /// <summary>
    /// Makes a shade with a titled box on it and returns the shade's object, so switching that one
    /// object shows or hides the whole panel. Callers add their content to the box afterwards,
    /// while the panel is already inactive. Without a size the box is 1000 by 440.
    /// </summary>
    private static SceneObject Panel(Canvas canvas, string name, string title, out Image box, Vector2? size = null)
    {
        var shade = Ui.Panel(canvas, Shade, name, rounded: false);
        box = Ui.Panel(shade, Box, "Box").At(AnchorPreset.Center, Vector2.Zero, size ?? new Vector2(1000, 440));
        Ui.Text(box, title, 60f, Accent, TextAlign.UpperCenter).Fill(20, 30, 20, 0);
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    // A bar with a percent label under it; a slider for the fake bar, a filled image for the facade's own.
    private static Component Bar(Component parent, out Text label, out Image? fill, bool slider)
    {
        label = Ui.Text(parent, "0%", 40f, UiTheme.Text).At(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(300, 60));
        if (slider)
        {
            fill = null;
            var s = Ui.Slider(parent, 0f, 1f, 0f, new Vector2(760, 40)).At(AnchorPreset.Center, new Vector2(0, -70), new Vector2(760, 40));
            // The slider only displays progress, so it takes no input and its handle, if it has
            // one, is hidden.
            s.Interactable = false;
            s.HandleRect?.SceneObject.SetActive(false);
            return s;
        }
        var track = Ui.Image(parent, null, UiTheme.Track, new Vector2(760, 40), "Track").At(AnchorPreset.Center, new Vector2(0, -40), new Vector2(760, 40));
        // Stretched over the track and then set to the filled type at 0, so the bar starts empty.
        // Progress is shown by changing FillAmount on this image, not on the returned track.
        fill = Ui.Image(track, null, UiTheme.Fill, new Vector2(760, 40), "Fill").Fill();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        return track;
    }

    private static void AdIcon(Component parent, Vector2 position)
    {
        var icon = Ui.Image(parent, StarArt.Spinner, Accent, new Vector2(96, 96), "AdIcon").At(AnchorPreset.Center, position, new Vector2(96, 96));
        icon.SceneObject.AddComponent(new rotateAdIcon { rotateSpeed = 1.2f, uiElement = icon.GetComponent<RectTransform>() });
    }
}

/// <summary>Pictures drawn at start-up: the lit and unlit star and the spinning ad icon.</summary>
public static class StarArt
{
    private static Sprite? _lit, _unlit, _spinner;

    public static Sprite Lit => _lit ??= Star("star-lit", new Color(1f, 0.8f, 0.2f), filled: true);
    public static Sprite Unlit => _unlit ??= Star("star-unlit", new Color(0.55f, 0.6f, 0.68f), filled: false);

    /// <summary>Three quarters of a ring, so its turning shows.</summary>
    public static Sprite Spinner => _spinner ??= MakeSpinner();

    private const int Size = 96;

    /// <summary>
    /// Draws by coverage: the colour is the same in every pixel and only the alpha varies. The tips
    /// reach 45 from the centre at 48, which keeps them inside the 96-pixel picture. The hole is a
    /// smaller star about the same centre, used only when filled is false.
    /// </summary>
    private static Sprite Star(string name, Color color, bool filled)
    {
        var p = new Picture(name, Size, Size);
        var outer = StarPolygon(Size / 2f, 45f, 19f);
        var hole = StarPolygon(Size / 2f, 34f, 14f);
        p.Fill((x, y) =>
        {
            // Four samples per pixel soften the edge; an unlit star is only its outline.
            var hits = 0;
            for (var sy = 0; sy < 2; sy++)
            for (var sx = 0; sx < 2; sx++)
            {
                // Samples lie at 0.25 and 0.75 of the pixel in each direction. A pixel with two of
                // its four samples inside the shape gets alpha 0.5.
                var q = new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f);
                if (Inside(outer, q) && (filled || !Inside(hole, q))) hits++;
            }
            return color with { A = hits / 4f };
        });
        return new Sprite(name, p);
    }

    // Ten corners, a point straight up (picture rows run downwards).
    private static Vector2[] StarPolygon(float centre, float outer, float inner)
    {
        var corners = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Even corners are tips and odd ones notches, 36 degrees apart. For the outer star,
            // corner 0 lands at (48, 3), the top tip, and corner 5 at (48, 67), the notch at the
            // bottom.
            var r = i % 2 == 0 ? outer : inner;
            var angle = i * MathF.PI / 5f;
            corners[i] = new Vector2(centre + r * MathF.Sin(angle), centre - r * MathF.Cos(angle));
        }
        return corners;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a horizontal line going right from q, and an odd
    /// number means inside. j trails i and starts at the last corner, so the closing edge is
    /// included.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 q)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            // An edge counts only if its ends lie on different sides of q.Y. This leaves out
            // horizontal edges, so the division never meets a zero height, and a line passing
            // through a corner is not counted twice.
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Sprite MakeSpinner()
    {
        var p = new Picture("ad-spinner", Size, Size);
        var c = Size / 2f;
        p.Fill((x, y) =>
        {
            var d = new Vector2(x + 0.5f - c, y + 0.5f - c);
            // Falls from 1 at radius 36 to 0 at 8 pixels either side. Doubled and clamped below,
            // it gives a solid band from radius 32 to 40 with soft edges: radius 42 gives 0.25, so
            // alpha 0.5, and radius 44 gives 0.
            var ring = 1f - MathF.Abs(d.Length() - 36f) / 8f;
            var angle = MathF.Atan2(d.Y, d.X);
            // Rows run downwards, so angles between -90 degrees and 0 are the upper right quarter,
            // which is left empty.
            var arc = angle > -MathF.PI / 2f && angle < 0f ? 0f : 1f;
            // White, because AdIcon passes the colour to the image that shows the sprite.
            return new Color(1, 1, 1, Math.Clamp(ring * 2f, 0f, 1f) * arc);
        });
        return new Sprite("ad-spinner", p);
    }
}
