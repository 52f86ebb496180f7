using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// Fades and locks a whole UI subtree: <see cref="Alpha"/> multiplies every descendant's colour,
/// <see cref="Interactable"/> false makes descendant selectables ignore input, <see cref="BlocksRaycasts"/> false
/// lets the pointer pass through. Read by the UI system every frame.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one have no effect on the subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
