using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Game.Presentation;

/// <summary>
/// Draws a guide line through path points. Points the player reaches are pulled onto the player, so the line
/// shrinks behind the truck and always starts at it; the material can pulse, and the line can switch itself off
/// once its last point is reached. Lower quality settings redraw it less often.
/// </summary>
public sealed class LineRendererPathDrawer : Component
{
    public Transform? player;
    public bool blinkPath;
    public bool disableOnEnd;
    public LineRenderer? lineRenderer;
    public float PathHeightOffset;
    public float distance = 2f;
    public Color rayColor = Color.White;
    public List<Transform> points_objs = [];
    public List<Transform>? points;
    public float pingPongDuration = 1f;
    public Material? material;
    public float lerp;
    public int updateRate = 3;

    /// <summary>Raised when the last point is reached, before the line switches itself off.</summary>
    public event Action? EndReached;

    /// <summary>Uses these path points; the line gets one position per point.</summary>
    public void SetUpLine(List<Transform> points)
    {
        points_objs = points;
        if (lineRenderer is not null) lineRenderer.PositionCount = points.Count;
        Redraw(reachTest: false);
    }

    protected override void OnEnable()
    {
        updateRate = PreferenceStore.GetInt("QualitySetting", 0) switch
        {
            0 => 3,
            1 => 2,
            2 => 1,
            _ => updateRate,
        };
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            lineRenderer.PositionCount = points_objs.Count;
            material = lineRenderer.Material;
        }
        Pulse();
    }

    protected override void Update()
    {
        // The pulse follows the clock every frame; the line is redrawn every few. Done here rather than in a routine,
        // since the line is switched on at every leg and each routine start allocated.
        Pulse();
        if (Time.FrameCount % Math.Max(updateRate, 1) != 0) return;
        Redraw(reachTest: true);
    }

    private void Redraw(bool reachTest)
    {
        var line = lineRenderer;
        for (var i = 0; i < points_objs.Count; i++)
        {
            var point = points_objs[i];
            if (!point.IsAlive()) continue;
            if (reachTest && player.IsAlive() && Vector3.Distance(player!.Position, point.Position) <= distance)
            {
                for (var j = 0; j <= i; j++)
                    if (points_objs[j].IsAlive()) points_objs[j].Position = player.Position;
                if (disableOnEnd && i == points_objs.Count - 1)
                {
                    EndReached?.Invoke();
                    SceneObject.SetActive(false);
                    return;
                }
            }
            if (line is not null && i < line.PositionCount) line.SetPosition(i, point.Position + Vector3.UnitY * PathHeightOffset);
        }
    }

    private void Pulse()
    {
        if (!blinkPath) return;
        var l = pingPongDuration;
        var t = Time.TimeSinceStart;
        lerp = l > 0f ? PingPong(t, l) / l : 0f;
        var c = Math.Clamp(lerp, 0f, 1f);
        if (material is not null) material.Color = new Color(1f - 0.5f * c, 1f - 0.5f * c, 1f - 0.5f * c, 1f);
    }

    private static float PingPong(float t, float length) => length - MathF.Abs(t % (2f * length) - length);
}
