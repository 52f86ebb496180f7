using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Zenfold;

// Scene objects, components, children, and made-by-code texts and sprites.
public static partial class ZenfoldExtensions
{
    private static Transform? _cachedCanvasTransform;
    // The engine the cached canvas was found in: another engine (the next test, a new host) looks again.
    private static GameEngine? _cachedCanvasEngine;

    /// <summary>The first active user-interface canvas found, whatever its name, cached until it is destroyed.</summary>
    public static Transform? cachedCanvasTransform
    {
        get
        {
            var engine = GameEngine.Current;
            if (!_cachedCanvasTransform.IsAlive() || !ReferenceEquals(_cachedCanvasEngine, engine))
            {
                _cachedCanvasTransform = SceneObject.FindFirstObjectOfType<Canvas>()?.Transform;
                _cachedCanvasEngine = _cachedCanvasTransform is null ? null : engine;
            }
            return _cachedCanvasTransform;
        }
    }

    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetOrAddComponent<T>();

    public static T GetOrAddComponent<T>(this Transform transform) where T : Component, new() =>
        transform.SceneObject.GetOrAddComponent<T>();

    public static bool HasComponent<T>(this SceneObject obj) where T : class => obj.GetComponent<T>() is not null;

    /// <summary>Depth-first search of the descendants for a name.</summary>
    public static Transform? FindDeepChild(this Transform parent, string name) => parent.Find(name);

    /// <summary>The component on the descendant called <paramref name="name"/>, if both exist.</summary>
    public static T? FindComponentInChild<T>(this Transform parent, string name) where T : class =>
        parent.Find(name)?.SceneObject.GetComponent<T>();

    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) child.SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>Sets a named layer on the object and its descendants; warns and changes nothing for an unknown name.</summary>
    public static void SetLayerRecursively(this SceneObject obj, string layerName)
    {
        var layer = ZenfoldLayers.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Warning("Layer '" + layerName + "' does not exist.");
            return;
        }
        obj.SetLayerRecursively(layer);
    }

    public static void DestroyChildren(this Transform parent)
    {
        foreach (var child in parent.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    /// <summary>Puts the transform back to no offset, no rotation and unit scale relative to its parent.</summary>
    public static void ResetTransform(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void ResetChildren(this Transform parent)
    {
        foreach (var child in parent.Children) child.ResetTransform();
    }

    /// <summary>Makes <paramref name="count"/> copies of a template as children of <paramref name="parent"/>.</summary>
    public static List<SceneObject> CloneChildren(this Transform parent, Prefab template, int count)
    {
        var made = new List<SceneObject>(Math.Max(0, count));
        for (var i = 0; i < count; i++) made.Add(template.Instantiate(parent));
        return made;
    }

    public static void SetPositionX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetPositionY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetPositionZ(this Transform t, float z) => t.Position = t.Position with { Z = z };
    public static void SetLocalPositionX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalPositionY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalPositionZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    public static void ToggleVisibility(this SceneObject obj) => obj.SetActive(!obj.ActiveSelf);

    public static void SetVisible(this SceneObject obj, bool visible) => obj.SetActive(visible);

    /// <summary>Makes a world text object named "World_Text": drawn at its position, facing the camera.</summary>
    public static WorldText CreateWorldText(string text, Transform? parent = null, Vector3 localPosition = default, int fontSize = 40,
        Color? color = null, TextAlign anchor = TextAlign.UpperLeft, int sortingOrder = sortingOrderDefault)
    {
        var obj = new SceneObject("World_Text", parent);
        obj.Transform.LocalPosition = localPosition;
        return obj.AddComponent(new WorldText
        {
            Text = text,
            FontSize = fontSize,
            Color = color ?? Color.White,
            Anchor = anchor,
            SortingOrder = sortingOrder,
        });
    }

    /// <summary>
    /// Makes a user-interface image of a sprite, named "Sprite" unless a name is given, centred on
    /// <paramref name="anchoredPosition"/> of its parent (the first canvas when none is given).
    /// </summary>
    public static Image DrawSprite(Sprite sprite, Transform? parent, Vector2 anchoredPosition, Vector2 size, Color? color = null, string? name = null)
    {
        var obj = new SceneObject(name ?? "Sprite", parent ?? CanvasFor(nameof(DrawSprite)));
        obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, anchoredPosition, size);
        return obj.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White });
    }

    /// <summary>A sprite showing the whole of a picture.</summary>
    public static Sprite ToSprite(this Picture picture, string? name = null) => new(name ?? picture.Name, picture);

    /// <summary>
    /// Makes a left-middle aligned, unwrapped text named "Text" that starts at <paramref name="anchoredPosition"/>
    /// of its parent (the first canvas when none is given), in the interface font.
    /// </summary>
    public static Text DrawTextUI(string text, Vector2 anchoredPosition, int fontSize, Transform? parent = null)
    {
        var obj = new SceneObject("Text", parent ?? CanvasFor(nameof(DrawTextUI)));
        var label = new Text { Value = text, FontSize = fontSize, Alignment = TextAlign.MiddleLeft, Wrap = false };
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = label.PreferredSize;
        return obj.AddComponent(label);
    }

    private static Transform? CanvasFor(string helper)
    {
        var canvas = cachedCanvasTransform;
        if (canvas is null) Log.Warning(helper + ": there is no canvas to draw on; the object shows once it is given a parent on one.");
        return canvas;
    }

    /// <summary>Sorting order that draws lower objects in front: offset + (int)(base − y).</summary>
    public static int GetSortingOrder(Vector3 position, int offset, int baseSortingOrder = sortingOrderDefault) =>
        offset + (int)(baseSortingOrder - position.Y);

    public static void ChangeViewport(Camera? camera, Vector4 rect)
    {
        if (camera is null)
        {
            Log.Warning("Camera is null! Unable to change viewport.");
            return;
        }
        camera.Rect = rect;
    }

    /// <summary>
    /// Swaps the first material whose name contains the new material's name; warns with the current names otherwise.
    /// </summary>
    public static bool ReplaceMaterial<TMaterial>(IList<TMaterial> materials, TMaterial newMaterial, Func<TMaterial, string> nameOf, string ownerName)
    {
        var newName = nameOf(newMaterial);
        for (var i = 0; i < materials.Count; i++)
        {
            if (!nameOf(materials[i]).Contains(newName, StringComparison.Ordinal)) continue;
            materials[i] = newMaterial;
            return true;
        }
        Log.Warning("Material with name containing '" + newName + "' not found in " + ownerName + ". Current materials: " +
                    string.Join(", ", materials.Select(nameOf)));
        return false;
    }

    /// <summary>Calls <paramref name="withInternet"/> when the device reports a network, else <paramref name="withoutInternet"/>.</summary>
    public static void MethodWithInternetReachability(Action? withInternet, Action? withoutInternet = null)
    {
        if (Curbside.Engine.Platform.Connectivity.IsOnline) withInternet?.Invoke();
        else withoutInternet?.Invoke();
    }

    /// <summary>With a network calls ad(reward, adNotAvailable); without one calls <paramref name="noInternet"/>.</summary>
    public static void MethodWithInternetReachability(Action<Action?, Action?>? ad, Action? reward, Action? adNotAvailable, Action? noInternet)
    {
        if (Curbside.Engine.Platform.Connectivity.IsOnline) ad?.Invoke(reward, adNotAvailable);
        else noInternet?.Invoke();
    }
}
