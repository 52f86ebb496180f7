namespace Curbside.Engine.Core;

/// <summary>
/// A subsystem living beside the engine (physics, audio, UI events, rendering state). Created on first use with
/// <see cref="GameEngine.GetSystem{T}"/>; optional phase interfaces below say when the frame loop calls it.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Called once when the system is attached to an engine.</summary>
    void Attach(GameEngine engine) { }

    /// <summary>Called when the engine shuts down.</summary>
    void Shutdown() { }
}

/// <summary>Runs after input is read and before the first-frame hooks and updates (UI events).</summary>
public interface IEarlyUpdateSystem : IEngineSystem
{
    void EarlyUpdate();
}

/// <summary>Runs once per physics step, after the components' fixed-step hooks.</summary>
public interface IFixedStepSystem : IEngineSystem
{
    void FixedStep(float fixedDeltaTime);
}

/// <summary>
/// Runs once per frame right after the physics steps (also on frames that ran none), before the updates:
/// drawn poses are interpolated here so updates and the camera step see them.
/// </summary>
public interface IPostFixedStepSystem : IEngineSystem
{
    void AfterFixedSteps();
}

/// <summary>Runs after the camera step and end-of-frame routines, before destroys and loads (audio, UI layout).</summary>
public interface ILateFrameSystem : IEngineSystem
{
    void LateFrame();
}

/// <summary>
/// Hears the application's focus, pause and quit from its own engine, before components do. Unlike the static
/// <see cref="Application"/> events, a host created after the system cannot clear these.
/// </summary>
public interface IApplicationEventsSystem : IEngineSystem
{
    void FocusChanged(bool focused) { }
    void PauseChanged(bool paused) { }
    void Quitting() { }
}
