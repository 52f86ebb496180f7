namespace Zenfold;

/// <summary>Asks the ads facade to stop the in-game commercial timer.</summary>
public struct OnStopRuntimeCommercial : IEvent;
