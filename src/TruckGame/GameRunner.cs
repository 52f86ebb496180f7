using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Game;

namespace Curbside.TruckGame;

/// <summary>Sets up the player's folder, the engine and a host, and runs the game.</summary>
internal static class GameRunner
{
    public static int Run(LaunchOptions options)
    {
        Log.MinimumLevel = options.LogLevel;
        using var engine = new GameEngine();
        GameApp.Configure(engine);
        using var host = new HeadlessHost(engine);
        engine.LoadFirstScene();
        host.RunFlatOut(options.Frames, options.Seconds ?? (options.Frames is null ? 60 : null));
        return engine.ExitCode;
    }
}
