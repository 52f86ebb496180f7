using Curbside.Engine.Platform;

namespace Curbside.TestFixtures;

/// <summary>Remembers the addresses it was asked to open instead of opening them (tests).</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Launch(string url)
    {
        _opened.Add(url);
        return true;
    }
}
