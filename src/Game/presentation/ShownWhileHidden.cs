using Curbside.Engine.Core;

namespace Curbside.Game.Presentation;

/// <summary>
/// Keeps <see cref="shown"/> visible exactly while <see cref="watched"/> is hidden: a level button's number plate
/// gives way to the lock overlay the menu switches, without the menu having to know the plate is there.
/// </summary>
public sealed class ShownWhileHidden : Component
{
    public SceneObject? watched;
    public SceneObject? shown;

    protected override void Update()
    {
        if (watched is null || shown is null) return;
        var show = !watched.ActiveSelf;
        if (shown.ActiveSelf != show) shown.SetActive(show);
    }
}
