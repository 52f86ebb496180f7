using System.Diagnostics;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Times a block and writes "took: N ms" when it ends.</summary>
public sealed class DisposableLogStopwatch : DisposableScope
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public long ElapsedMilliseconds => _watch.ElapsedMilliseconds;

    protected override void OnEnd()
    {
        _watch.Stop();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "took: {0} ms", _watch.ElapsedMilliseconds));
    }
}
