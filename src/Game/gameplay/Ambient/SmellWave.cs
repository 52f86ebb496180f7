using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Splines;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// A wavy, scrolling smell trail drawn by its line renderer along a smooth curve through <see cref="pathPoints"/>
/// (over full bins, behind a loaded truck). Fewer than two points draw nothing.
/// </summary>
public sealed class SmellWave : Component
{
    public List<Transform> pathPoints = [];
    public int smoothness = 10;
    public float waveAmplitude = 0.1f;
    public float waveFrequency = 2f;
    public float scrollSpeed = 0.5f;

    private LineRenderer? lr;
    private Material? mat;
    private Vector3[] _control = new Vector3[4];
    private readonly List<Vector3> _curve = [];

    protected override void Start()
    {
        lr = GetComponent<LineRenderer>();
        if (lr is null) { Log.Warning($"SmellWave on '{Name}' has no line renderer."); return; }
        // Its own copy, so the scrolling moves only this trail.
        mat = (lr.Material ?? new Material("Smell", Color.White) { Unlit = true, Transparent = true }).Clone($"{lr.Material?.Name ?? "Smell"} ({Name})");
        lr.Material = mat;
    }

    protected override void Update()
    {
        if (lr is null) return;
        var n = pathPoints.Count;
        if (n < 2)
        {
            lr.PositionCount = 0;
            return;
        }
        if (_control.Length < n) _control = new Vector3[n];
        for (var i = 0; i < n; i++) _control[i] = pathPoints[i].Position;
        CatmullRom.Sample(new ReadOnlySpan<Vector3>(_control, 0, n), smoothness, _curve);
        lr.PositionCount = _curve.Count;
        var t = Time.TimeSinceStart;
        for (var i = 0; i < _curve.Count; i++)
        {
            var p = _curve[i];
            lr.SetPosition(i, new Vector3(p.X + waveAmplitude * MathF.Sin(t * waveFrequency + 0.3f * i), p.Y, p.Z));
        }
        if (mat is not null) mat.TextureOffset -= new Vector2(scrollSpeed * Time.DeltaTime, 0f);
    }
}
