/*
 * Drives a truck through each camera view and reports any solid HUD panel that overlaps it on
 * screen. The test sets the window size, starts a level with a top banner, then for each view
 * drives forward and backs up while Watch steps the game frame by frame. On each frame ScreenRect
 * projects the truck's mesh bounds to a window rectangle, and Boxes supplies the panels to
 * intersect with it. Overlaps are collected as text and asserted at the end, so one run names the
 * faults of all views together.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Presentation;
using Curbside.Game.Tests.Gameplay;
using Curbside.Sdk.GoogleMobileAds;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Game.Tests.Presentation;

/// <summary>
/// The HUD's boxes keep off the truck in every camera view and window shape, while it drives away (the view lags
/// and the truck rides up the screen) and while it backs up (the large R shows).
/// </summary>
public sealed class HudClearOfTruckTests
{
    /// <summary>
    /// The shapes run from 4:3 to ultra-wide. Each changes both the projection and the HUD layout,
    /// so a panel can be clear in one and overlap in another.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void No_HUD_box_covers_the_truck_in_any_view(int width, int height)
    {
        using var g = new GameTestHost();
        g.InstallAds();
        g.Host.Input.ScreenSize = new Vector2(width, height);
        var gm = g.StartEngineOnQuietStreet(g.StartLevel(0, 0));
        // The level's top banner moves the HUD down: the tightest case.
        var adaptive = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        // Added after the level has started and before any view is watched, so all the measured
        // frames have the HUD in its lowered place.
        AdScreen.Current.AddBanner("Layout", new Vector2(adaptive.Width, adaptive.Height), BannerAnchor.Top, 1).SetVisible(true);
        var camera = gm.vehicleCamera!.GetComponent<Camera>()!;
        var views = gm.vehicleCamera.GetComponent<ChaseCameraViews>()!;
        var truck = gm.mainVehicle!;
        var input = g.Host.Input;
        var faults = new List<string>();

        void Watch(string what, float seconds)
        {
            for (var t = 0f; t < seconds; t += g.Host.FrameSeconds)
            {
                g.Host.StepFrame();
                var seen = ScreenRect(camera, truck);
                foreach (var box in Boxes(gm.gamePlayCanvas!.GetComponent<Canvas>()!))
                    if (UiRect.Intersect(seen, box.RectTransform.ScreenRect) is { Width: > 2f, Height: > 2f } o)
                    {
                        faults.Add($"{ChaseCameraViews.Views[views.Current].Name}, {what}: '{box.SceneObject.Name}' covers {o.Width:0}x{o.Height:0} px of the truck at {seen}");
                        // Stops at the first overlap, so a phase adds at most one line however
                        // many frames it lasts.
                        return;
                    }
            }
        }

        for (var view = 0; view < ChaseCameraViews.Views.Length; view++)
        {
            views.Apply(view, store: false);
            // A second for the camera to settle in the new view before measuring starts.
            g.Host.Step(1f);
            input.SetKey(KeyCode.W, true);
            Watch("driving away", 3f);
            input.SetKey(KeyCode.W, false);
            // The truck is still rolling forward here, so S first brakes and then reverses; the 4
            // s cover both.
            input.SetKey(KeyCode.S, true);
            Watch("braking and backing up", 4f);
            input.SetKey(KeyCode.S, false);
            g.Host.Step(1f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The HUD's solid boxes as drawn: panels a player cannot see through.
    private static IEnumerable<Image> Boxes(Canvas hud) =>
        hud.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy && i.DrawnColor.A >= 0.5f && i.Transform.Parent == hud.Transform);

    // The window rectangle the truck's drawn parts cover.
    private static UiRect ScreenRect(Camera camera, SceneObject truck)
    {
        // Starting from the opposite extremes lets the first projected corner set both limits.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in truck.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            for (var c = 0; c < 8; c++)
            {
                // The three bits of c pick the low or high side of each axis, which visits all
                // eight corners. For c = 5 (binary 101) that is max X, min Y, max Z.
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                // A corner at or behind the camera plane has no meaningful screen position and
                // would stretch the rectangle wrongly.
                if (p.Z <= 0f) continue;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
