/*
 * EEA and RegulatedUSState make consent required; a Disabled debug geography defers to Region.
 */
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2, RegulatedUSState = 3, Other = 4 }
