namespace Zenfold;

/// <summary>Asks for the in-game commercial timer to start.</summary>
public struct OnStartRuntimeCommercial : IEvent;
