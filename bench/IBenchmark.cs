namespace Curbside.Bench;

/// <summary>
/// One benchmark. It measures its subject and a baseline in the same run and prints figures and ratios;
/// it never fails the build on a number.
/// </summary>
public interface IBenchmark
{
    /// <summary>Short name used to pick it on the command line.</summary>
    string Name { get; }

    void Run(BenchReport report);
}

/// <summary>Collects the printed lines of a run; every figure carries the machine's load as it was printed.</summary>
public sealed class BenchReport
{
    public void Line(string text) => Console.WriteLine("  " + text);

    public void Figure(string label, double value, string unit) => Console.WriteLine($"  {label,-58} {value,12:0.###} {unit}  [load {Load()}]");

    public void Ratio(string label, double ratio, double goal) =>
        Console.WriteLine($"  {label,-58} {ratio,12:0.00}x  (goal <= {goal:0.##}x: {(ratio <= goal ? "met" : "MISSED")})  [load {Load()}]");

    /// <summary>The one-minute load average, as uptime prints it (a shared machine's figures mean little without it).</summary>
    public static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
