using Curbside.Engine.UI;

namespace Zenfold;

/// <summary>Stops a graphic from receiving pointer hits for a block.</summary>
public sealed class DisposableLockUIInput : DisposableScope
{
    private readonly Graphic _graphic;

    public DisposableLockUIInput(Graphic graphic)
    {
        _graphic = graphic;
        graphic.RaycastTarget = false;
    }

    protected override void OnEnd() => _graphic.RaycastTarget = true;
}
