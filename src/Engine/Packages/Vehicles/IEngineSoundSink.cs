namespace Curbside.Engine.Packages.Vehicles;

/// <summary>Plays a vehicle's engine sound; the game wires one to its audio. Called every frame from the vehicle's update.</summary>
public interface IEngineSoundSink
{
    /// <summary>Whether the engine runs, and the loop's volume (0..1 × the vehicle's volume settings) and pitch (1 = recorded).</summary>
    void Apply(bool running, float volume, float pitch);
}
