/*
 * Gives UI tests a running headless engine of a chosen screen size, plus shortcuts to the UI
 * systems a test inspects. The constructor builds the host and loads the scene, the test then adds
 * its objects and steps frames, and Dispose tears the host down.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

/// <summary>A headless host with an empty scene; tests build UI straight into it.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected UiFixture(float width = 1280, float height = 720)
    {
        Host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        Host.Input.ScreenSize = new Vector2(width, height);
        // The scene must be registered before LoadFirstScene, which has nothing to load otherwise.
        Host.Engine.Scenes.AddToBuild("Test", _ => { });
        Host.Engine.LoadFirstScene();
    }

    public void Dispose() => Host.Dispose();

    protected UiDrawList DrawList => Host.Engine.GetSystem<UiFrame>().DrawList;

    protected UiSystem UiSys => Host.Engine.GetSystem<UiSystem>();

    /// <summary>
    /// Compares the four numbers separately, so each may be off by just under the tolerance.
    /// </summary>
    protected static void AssertRect(UiRect expected, UiRect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
