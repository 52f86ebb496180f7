using System.Diagnostics;
using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Game;

namespace Curbside.Bench.Menus;

/// <summary>
/// A player who leaves the game on the menu: the shipped start (start scene, splash, the menu with its daily reward
/// open) run headless for hours of simulated time. Prints, at doubling times, the bytes made per simulated second,
/// the live managed heap after a full collection, the collector's committed memory and the process's resident
/// memory. A leak shows as a live heap that climbs; garbage made every frame shows as committed memory that creeps
/// up with each collection (once measured as 98 MB resident after 320 s, 138 MB after 20480 s).
/// </summary>
public sealed class MenuMemoryBench : IBenchmark
{
    public string Name => "menu-memory";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("curbside-menu-memory").FullName;
        try
        {
            using var host = new HeadlessHost();
            var prefs = PreferenceFile.Open(folder);
            try
            {
                GameApp.Install(host.Engine, new LaunchOptions(), prefs, new NullAudioDevice());
                host.Engine.LoadFirstScene();
                host.FrameSeconds = host.Engine.Time.FixedDeltaTime;
                host.Step(40f);
                var at = 40.0;
                var firstHeap = GC.GetTotalMemory(forceFullCollection: true);
                long allocatedSince40 = 0;
                for (var mark = 80.0; mark <= 20480.0; mark *= 2)
                {
                    var before = GC.GetTotalAllocatedBytes(precise: true);
                    host.Step((float)(mark - at));
                    var made = GC.GetTotalAllocatedBytes(precise: true) - before;
                    allocatedSince40 += made;
                    var perSecond = made / (mark - at);
                    at = mark;
                    var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
                    var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                    using var self = Process.GetCurrentProcess();
                    report.Line(string.Create(CultureInfo.InvariantCulture,
                        $"{mark,6:0} s: made {perSecond,7:0} B/s, live heap {heap,6:0.00} MB, committed {committed,5:0.0} MB, resident {self.WorkingSet64 / 1048576.0,6:0.0} MB"));
                }
                report.Figure("menu, 40 s to 20480 s: bytes made per simulated second", allocatedSince40 / (at - 40.0), "B/s (goal ~0)");
                report.Figure("menu, 40 s to 20480 s: live heap growth", (GC.GetTotalMemory(true) - firstHeap) / 1048576.0, "MB (goal ~0)");
            }
            finally
            {
                host.Dispose();
                prefs.Dispose();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
