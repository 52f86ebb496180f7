/*
 * Passed to ConsentInformation.Update; null ConsentDebugSettings leaves the profile's Region in
 * force.
 */
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
