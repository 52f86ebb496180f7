/*
 * Swaps the shared preference store for an empty one and sends the log to memory while a test
 * runs; Dispose puts the earlier store back.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Game.Tests.Support;

/// <summary>A fresh store and a log recorder per test.</summary>
public abstract class PrefsFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the store before it is
    /// replaced.
    /// </summary>
    private readonly Preferences _previous = PreferenceStore.Current;

    protected PrefsFixture()
    {
        PreferenceStore.Current = new Preferences();
        Log.SetSinks(Logs);
    }

    protected MemoryLogSink Logs { get; } = new();

    protected static byte[] StoredBlock(string key) => Convert.FromBase64String(PreferenceStore.GetString(key));

    public void Dispose()
    {
        PreferenceStore.Current = _previous;
        Log.SetSinks();
        GC.SuppressFinalize(this);
    }
}
