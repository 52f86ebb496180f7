using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The game's class-wide state is forgotten by the next host, the way the engine's is.</summary>
public sealed class ClassWideStateTests
{
    [Fact]
    public void A_new_host_forgets_the_last_runs_controller_record_options_and_library_singletons()
    {
        AdsWrapper? earlierAds = null;
        using (var earlier = new HeadlessHost())
        {
            GameApp.Configure(earlier.Engine, LaunchOptions.Parse(["--autoplay"], out _));
            earlier.Engine.Scenes.AddToBuild("Level", scene =>
            {
                new SceneObject("gm").AddComponent<GameManager>();
                GameData.GetOrCreate();
                earlierAds = AdsWrapper.GetInstance();
            });
            earlier.Engine.LoadFirstScene(earlier.Engine.Scenes.GetDefinition("Level")!.BuildIndex);
            GameManager.levelCount = 4;
            Assert.NotNull(GameManager.instance);
            Assert.NotNull(earlierAds);
        }

        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("Empty", _ => { });
        host.Engine.LoadFirstScene();

        Assert.Null(GameManager.instance);
        Assert.Equal(1, GameManager.levelCount);
        Assert.Null(GameData.instance);
        Assert.False(GameApp.Options.Autoplay);
        // The earlier run quit, which tells the library's singletons to answer null; the new run has its own.
        var ads = AdsWrapper.GetInstance();
        Assert.NotNull(ads);
        Assert.NotSame(earlierAds, ads);
    }
}
