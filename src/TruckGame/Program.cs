using Curbside.TruckGame;
using Curbside.Game;

var options = LaunchOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"TruckGame: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameIdentity.VersionLine);
    return 0;
}
if (options.CheckLevels) return Curbside.Game.Content.LevelChecker.Run(options.CheckLevelsPath, Console.Out);
if (options.LevelFile is { } levelFile && Curbside.Game.Content.LevelLoader.Check(levelFile) is { Count: > 0 } problems)
{
    // The same checks as the shipped levels get, all of them at once, before a window opens.
    foreach (var problem in problems) Console.Error.WriteLine(problem);
    Console.Error.WriteLine($"TruckGame: {levelFile} cannot be played.");
    return 1;
}
return GameRunner.Run(options);
