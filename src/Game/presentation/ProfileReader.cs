using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Zenfold;

namespace Curbside.Game.Presentation;

/// <summary>
/// The diagnostics overlay: once a second, frame time, current and average frame rate, the 1 % and 0.1 % lows of
/// the latest frames, and the processor, quality, system, memory and graphics figures. Shown while enabled.
/// </summary>
public sealed class ProfileReader : SingletonPresistent<ProfileReader>
{
    public const int maxBufferCount = 1000;

    public float updateInterval = 1f;
    private StringBuilder SB = new(200);
    private Text? txt;
    private SceneObject? _overlay;
    private float lastInterval;
    private float frames;
    private float framesavtick;
    private float framesav;
    // A ring of the latest rates: the lows sort a copy, so their order does not matter and nothing shifts per frame.
    private readonly float[] fpsBuffer = new float[maxBufferCount];
    private int _fpsCount;
    private int _fpsNext;
    // The sorted copy is kept, so a refresh sorts without making a new list.
    private float[] _sorted = new float[maxBufferCount];

    /// <summary>The text last shown (empty before the first refresh).</summary>
    public string Shown => txt?.Value ?? "";

    protected override void Start()
    {
        lastInterval = Time.UnscaledTimeSinceStart;
        framesav = 0f;
        frames = 0f;
        SB = new StringBuilder(200);
        Application.KeepScreenAwake = true;
    }

    protected override void Update()
    {
        frames += 1f;
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            fpsBuffer[_fpsNext] = 1f / dt;
            _fpsNext = (_fpsNext + 1) % maxBufferCount;
            _fpsCount = Math.Min(_fpsCount + 1, maxBufferCount);
        }
        var now = Time.UnscaledTimeSinceStart;
        if (now <= lastInterval + updateInterval) return;

        txt ??= BuildOverlay();
        var fps = frames / (now - lastInterval);
        framesavtick += 1f;
        framesav += fps;
        txt.Value = Describe(fps);
        lastInterval = now;
        frames = 0f;
    }

    protected override void OnDisable()
    {
        // Hidden now, gone at the end of the frame (the engine destroys objects there).
        _overlay?.SetActive(false);
        SceneObject.Destroy(_overlay);
        _overlay = null;
        txt = null;
    }

    private string Describe(float fps)
    {
        var c = CultureInfo.InvariantCulture;
        SB.Clear();
        SB.AppendFormat(c, "Time : {0:0.0} ms \nCurrent FPS: {1:0.0}     AvgFPS: {2:0.0}", 1000f / MathF.Max(fps, 0.00001f), fps, framesav / framesavtick);
        if (_fpsCount == 0) SB.Append("\n1% Low FPS: N/A\n0.1% Low FPS: N/A\n");
        else
        {
            var (low1, low01) = Lows(fpsBuffer.AsSpan(0, _fpsCount), ref _sorted);
            SB.AppendFormat(c, "\n1% Low FPS: {0:0.0}\n0.1% Low FPS: {1:0.0}\n", low1, low01);
        }
        SB.AppendFormat(c, "\nCPU : {0} \nCPU Count : {1}\nCPU Freq : {2}mhz\nQuality : {3}\nOS : {4}\n",
            Application.ProcessorType, Application.ProcessorCount, Application.ProcessorFrequency,
            QualitySettings.names[Math.Clamp(QualitySettings.GetQualityLevel(), 0, QualitySettings.names.Length - 1)], Application.OperatingSystem);
        var allocated = GC.GetTotalMemory(false);
        var reserved = Math.Max(allocated, GC.GetGCMemoryInfo().TotalCommittedBytes);
        SB.AppendFormat(c, "\nTotal Memory : {0}mb\nTotalAllocatedMemory : {1}mb\nTotalReservedMemory : {2}mb\nTotalUnusedReservedMemory : {3}mb\n\nGPU : {4}\nTotal GPU Memory : {5}mb",
            Application.SystemMemorySize, allocated / 1048576, reserved / 1048576, (reserved - allocated) / 1048576,
            Display.GraphicsDeviceName, Display.GraphicsMemoryMegabytes);
        return SB.ToString();
    }

    /// <summary>
    /// The 1 % and 0.1 % lows of <paramref name="rates"/>: after sorting, the values at positions ceil(n × 0.01) and
    /// ceil(n × 0.001), counted from 1; a position of 0 or past the end gives 0.
    /// </summary>
    public static (float OnePercent, float PointOnePercent) Lows(ReadOnlySpan<float> rates, ref float[] scratch)
    {
        var n = rates.Length;
        if (scratch.Length < n) scratch = new float[n];
        rates.CopyTo(scratch);
        Array.Sort(scratch, 0, n);
        var sorted = scratch;
        float At(int position) => position >= 1 && position <= n ? sorted[position - 1] : 0f;
        return (At((int)Math.Ceiling(n * 0.01)), At((int)Math.Ceiling(n * 0.001)));
    }

    private Text BuildOverlay()
    {
        var canvas = Ui.Canvas("FPS Display", sortOrder: 1000);
        canvas.SceneObject.DontDestroyOnLoad();
        _overlay = canvas.SceneObject;
        var panel = Ui.Panel(canvas, new Color(0f, 0f, 0f, 0.6f), "Backdrop", rounded: false);
        panel.RaycastTarget = false;
        panel.RectTransform.AnchorTo(AnchorPreset.TopLeft, new Vector2(12, -12), new Vector2(620, 560));
        // Below the top banner, not under it.
        panel.RectTransform.KeepsClearOfCovers = true;
        var text = Ui.Text(panel, "", 22f, Color.White, TextAlign.UpperLeft, "Figures");
        text.RectTransform.StretchFill(14, 12, 14, 12);
        return text;
    }
}
