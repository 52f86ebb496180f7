using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// A screen-space overlay holding UI objects. A root canvas fills the window and scales from
/// <see cref="ReferenceResolution"/> by the log-average of the width and height ratios (weighted by
/// <see cref="MatchWidthOrHeight"/>), but never so far that the reference area would not fit: on a 4:3 or an
/// ultra-wide window the scale follows the short side, so what is laid out for 16:9 stays inside. Canvases draw in ascending <see cref="SortOrder"/>, ties in creation order.
/// A canvas nested in another lays out as a plain child; with <see cref="OverrideSorting"/> it draws at its own
/// sort order instead of with its parent.
/// </summary>
public sealed class Canvas : Component
{
    private static int _nextSerial;

    static Canvas() => StaticState.Register(nameof(Canvas), static () => _nextSerial = 0);

    internal int Serial;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the width, 1 the height; 0.5 weighs both (log-average).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>
    /// On (the default), the scale never lets the reference area outgrow the window. Off, the canvas follows
    /// <see cref="MatchWidthOrHeight"/> alone (for content sized in a device's points, such as ads).
    /// </summary>
    public bool KeepsReferenceInSight { get; set; } = true;

    /// <summary>
    /// Lays this root canvas out between the covered strips along the window's top and bottom edges (see
    /// <see cref="IScreenCover"/>), so what is anchored to an edge stays in sight. Its scale does not change.
    /// </summary>
    public bool KeepsClearOfCovers { get; set; }

    /// <summary>
    /// Whether Tab and the arrow keys may move keyboard focus onto this canvas's controls. Off where those keys
    /// mean something else, so steering with the arrows cannot leave a button focused for the next Space.
    /// </summary>
    public bool KeyboardNavigation { get; set; } = true;

    internal UiSystem? System { get; private set; }

    /// <summary>Only for nested canvases: draw at <see cref="SortOrder"/> rather than inline with the parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no UI object is above this canvas.</summary>
    public bool IsRootCanvas => RectTransform.ParentRect is null;

    internal bool DrawsAsRoot => IsRootCanvas || OverrideSorting;

    protected internal override void Awake()
    {
        _ = RectTransform;
        Serial = ++_nextSerial;
    }

    protected internal override void OnEnable()
    {
        System = SceneObject.Engine.GetSystem<UiSystem>();
        System.Register(this);
    }

    protected internal override void OnDisable() => SceneObject.Engine.GetSystem<UiSystem>().Unregister(this);

    internal float ComputeScaleFactor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        var logW = MathF.Log2(screen.X / ReferenceResolution.X);
        var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var weighted = MathF.Pow(2f, logW + (logH - logW) * match);
        var fit = MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        return KeepsReferenceInSight ? MathF.Min(weighted, fit) : weighted;
    }
}
