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
return GameRunner.Run(options);
