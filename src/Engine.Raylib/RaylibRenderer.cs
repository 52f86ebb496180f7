using System.Runtime.InteropServices;
using Curbside.Engine.Platform;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Curbside.Engine.Raylib;

/// <summary>
/// Draws one engine frame into the open window: the 3-D world (<see cref="RaylibSceneRenderer"/>), then the UI
/// draw list (<see cref="RaylibUiRenderer"/>), both reading uploads from one <see cref="RaylibGpuCache"/>. Create
/// it after the window opens; call <see cref="DrawFrame"/> between BeginDrawing and EndDrawing on the window's thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int BatchBuffers = 4;
    private readonly HashSet<string> _reported = [];
    private readonly RenderBatch* _batch;
    private readonly RaylibGpuCache _cache;
    private readonly RaylibSceneRenderer _scene;
    private readonly RaylibUiRenderer _ui;
    private readonly ITextMeasurer _previousMeasurer;
    private bool _disposed;

    /// <summary>Compiles the shaders and loads the fonts; the window must be open.</summary>
    public RaylibRenderer(string? fontPath = null)
    {
        // Several vertex buffers for raylib's immediate-mode batch (sky, lines, UI). With one, every flush after
        // the first rewrites a buffer the frame's earlier draws still use, and a software driver must then draw
        // everything queued so far before going on.
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, 8192);
        Rlgl.SetRenderBatchActive(_batch);
        _cache = new RaylibGpuCache();
        _scene = new RaylibSceneRenderer(_cache, Report);
        Fonts = new RaylibFonts(fontPath);
        _ui = new RaylibUiRenderer(_cache, Fonts);
        _previousMeasurer = TextMetrics.Current;
        TextMetrics.Current = Fonts;
    }

    public RaylibFonts Fonts { get; }

    /// <summary>Draw calls issued in the last frame (meshes, batches, instanced groups).</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Batches and instances left out last frame because no camera could see them.</summary>
    public int Culled => _scene.Culled;

    /// <summary>Whether atlas pieces show their pictures (off: their plain colours, from the same batches).</summary>
    public bool AtlasPictures
    {
        get => _scene.AtlasPictures;
        set => _scene.AtlasPictures = value;
    }

    /// <summary>Meshes currently uploaded.</summary>
    public int UploadedMeshes => _cache.UploadedMeshes;

    /// <summary>Draws the engine's current state. Runs after the frame's engine step.</summary>
    public void DrawFrame(GameEngine engine)
    {
        DrawScene(engine);
        try { _ui.Draw(engine.GetSystem<UiFrame>().DrawList); }
        catch (Exception ex) { Report("UI", ex); }
    }

    /// <summary>Pixels of the last frame's 3-D scene, width by height (smaller than the window below full render scale).</summary>
    public (int Width, int Height) SceneSize { get; private set; }

    // Below full render scale the world goes into a smaller texture that is stretched over the window (bilinear), so
    // a software rasteriser fills fewer pixels; the UI is drawn afterwards at the window's own resolution.
    private void DrawScene(GameEngine engine)
    {
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        var scale = QualitySettings.RenderScale;
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        if (scale >= 1f || w >= width || h >= height)
        {
            SceneSize = (width, height);
            _scene.Draw(engine, width, height, intoTexture: false);
            return;
        }
        SceneSize = (w, h);
        if (_sceneTexture.Id == 0 || _sceneTexture.Texture.Width != w || _sceneTexture.Texture.Height != h)
        {
            if (_sceneTexture.Id != 0) Rl.UnloadRenderTexture(_sceneTexture);
            _sceneTexture = Rl.LoadRenderTexture(w, h);
            Rl.SetTextureFilter(_sceneTexture.Texture, TextureFilter.Bilinear);
        }
        Rl.BeginTextureMode(_sceneTexture);
        try { _scene.Draw(engine, w, h, intoTexture: true); }
        finally { Rl.EndTextureMode(); }
        // A render texture's rows run bottom-up: a negative source height turns it the right way.
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_sceneTexture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private RenderTexture2D _sceneTexture;

    // One line per distinct fault: a broken frame should not flood the log 60 times a second.
    private void Report(string what, Exception ex)
    {
        if (_reported.Add(what + ex.Message)) Log.Error($"Drawing the {what} failed: {ex.Message}");
    }

    /// <summary>Frees every upload and the shaders; restores the headless text measurer.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _cache.Dispose();
        _scene.Dispose();
        if (_sceneTexture.Id != 0) Rl.UnloadRenderTexture(_sceneTexture);
        if (ReferenceEquals(TextMetrics.Current, Fonts)) TextMetrics.Current = _previousMeasurer;
        Fonts.Dispose();
    }
}
