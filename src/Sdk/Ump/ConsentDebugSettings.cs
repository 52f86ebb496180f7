/*
 * Holds test overrides; a geography other than Disabled replaces the profile's Region.
 */
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = [];
}
