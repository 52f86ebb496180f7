using Curbside.Engine.Core;

namespace Curbside.Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame in the early-update phase, before the components' updates.
/// Tweens made during a frame start moving the next frame. A tween that throws is logged and dropped.
/// </summary>
public sealed class TweenSystem : IEarlyUpdateSystem
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];
    private GameEngine _engine = null!;

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    /// <summary>Tweens still running (including ones added this frame).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            for (var i = 0; i < _added.Count; i++) if (_added[i].IsActive) n++;
            return n;
        }
    }

    internal Tween Add(Tween tween)
    {
        _added.Add(tween);
        return tween;
    }

    public void EarlyUpdate()
    {
        _tweens.AddRange(_added);
        _added.Clear();
        var scaled = _engine.Time.DeltaTime;
        var unscaled = _engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            try { t.Advance(scaled, unscaled); }
            catch (Exception ex) when (!_engine.RethrowExceptions)
            {
                Log.Error($"A tween failed and was stopped: {ex.Message}");
                t.Kill();
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive || t.IsInSequence);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = KillIn(_tweens, target, complete);
        return n + KillIn(_added, target, complete);
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive || t.IsInSequence || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween with the identifier <paramref name="id"/>; returns how many.</summary>
    public int KillById(string id, bool complete = false)
    {
        var n = 0;
        foreach (var list in (ReadOnlySpan<List<Tween>>)[_tweens, _added])
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.IsActive || t.IsInSequence || t.Id != id) continue;
                t.Kill(complete);
                n++;
            }
        return n;
    }

    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
        for (var i = 0; i < _added.Count; i++) _added[i].Kill();
    }
}
