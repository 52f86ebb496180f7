using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Sdk.Gadsme;

namespace Curbside.Game.Services;

/// <summary>
/// Starts the in-world ad service and keeps taps on the interface from reaching in-world placements: a press
/// over interface on a non-default layer moves every placement to the layer that ignores pointer casts until a
/// later press lands elsewhere.
/// </summary>
public sealed class GadsmeInit : Component
{
    public const int DEFAULT_LAYER = 0;
    public const int IGNORE_LAYER = 2;

    public Camera? mainCamera;
    public List<SceneObject?> gadsmeAds = [];
    public bool assignInactivePlacements;
    public List<int> originalLayers = [];
    public List<int> currentLayers = [];
    public bool isIgnored;

    /// <summary>The interface hits of the last press (the engine reports the top-most one).</summary>
    public static readonly List<SceneObject> uiHits = new(10);

    protected override void Awake()
    {
        if (gadsmeAds.Count == 0) return;
        foreach (var ad in gadsmeAds)
        {
            var layer = ad.IsAlive() ? ad!.Layer : DEFAULT_LAYER;
            originalLayers.Add(layer);
            currentLayers.Add(layer);
        }
    }

    protected override void Start()
    {
        GadsmeSDK.SetUserAge(21);
        GadsmeSDK.SetUserGender(Gender.Male);
        GadsmeSDK.SetMainCamera(mainCamera);
        GadsmeSDK.Init();
    }

    protected override void Update()
    {
        if (gadsmeAds.Count == 0 || !Input.GetMouseButtonDown(MouseButton.Left)) return;
        if (IsPointerOverBlockingUI()) IgnorePlacements();
        else RestorePlacements();
    }

    private static bool IsPointerOverBlockingUI()
    {
        var ui = GameEngine.Current.FindSystem<UiSystem>();
        uiHits.Clear();
        if (ui is null) return false;
        var hit = ui.Raycast(Input.MousePosition);
        if (hit is null) return false;
        uiHits.Add(hit);
        if (!hit.ActiveInHierarchy) return false;
        var group = hit.GetComponentInParent<CanvasGroup>();
        if (group is not null && !(group.BlocksRaycasts && group.Interactable)) return false;
        return hit.Layer != DEFAULT_LAYER;
    }

    private void IgnorePlacements()
    {
        if (isIgnored) return;
        isIgnored = true;
        for (var i = 0; i < gadsmeAds.Count; i++)
        {
            var ad = gadsmeAds[i];
            if (!ad.IsAlive()) continue;
            ad!.Layer = IGNORE_LAYER;
            currentLayers[i] = IGNORE_LAYER;
        }
    }

    private void RestorePlacements()
    {
        if (!isIgnored) return;
        isIgnored = false;
        for (var i = 0; i < gadsmeAds.Count; i++)
        {
            var ad = gadsmeAds[i];
            if (!ad.IsAlive()) continue;
            ad!.Layer = originalLayers[i];
            currentLayers[i] = originalLayers[i];
        }
    }
}
