using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Shows (or hides) an object for a block, then sets the opposite.</summary>
public sealed class DisposableSetObjectActive : DisposableScope
{
    private readonly SceneObject _object;
    private readonly bool _isStartingActive;

    public DisposableSetObjectActive(SceneObject obj, bool isStartingActive)
    {
        _object = obj;
        _isStartingActive = isStartingActive;
        obj.SetActive(isStartingActive);
    }

    protected override void OnEnd()
    {
        if (_object.IsAlive()) _object.SetActive(!_isStartingActive);
    }
}
