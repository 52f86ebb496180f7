/*
 * Finds the benchmarks by reflection, runs the chosen ones in name order and exits with 0, or with
 * 2 when no name matches.
 */
using System.Reflection;
using Curbside.Bench;
using Curbside.Engine.Core;

// Runs every benchmark (or the ones named on the command line) and prints their figures.
Log.SetSinks();
// Activator needs a public parameterless constructor on each benchmark; a new class needs no
// registration here.
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
if (chosen.Count == 0)
{
    Console.WriteLine("Benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
    return 2;
}
var report = new BenchReport();
foreach (var bench in chosen)
{
    Console.WriteLine($"== {bench.Name}");
    try { bench.Run(report); }
    catch (Exception ex) { Console.WriteLine($"  failed: {ex.Message}"); }
}
return 0;
