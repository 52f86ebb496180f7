using Curbside.Engine.Core;

namespace Curbside.Engine.Platform;

/// <summary>Reads the platform's input once per frame into the engine's snapshot.</summary>
public interface IInputDevice
{
    void Poll(InputState state);
}
