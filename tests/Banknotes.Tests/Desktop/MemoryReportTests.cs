/*
 * Checks when the memory report exists and what it writes. It is built from the configuration and
 * a window that is never opened: without a report path there is none, with one each `Write`
 * appends a line of `name=value` figures. `AfterFrame` is the timed way in and `Write` the direct
 * one.
 */
using Banknotes.Desktop;
using Banknotes.Engine.Raylib;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Tests.Desktop;

/// <summary>The memory report the benchmarks switch on: off as the program ships, one line of figures when asked.</summary>
public class MemoryReportTests
{
    // A window that is never opened: no fonts, no textures, no native calls.
    private static readonly RaylibWindow Window = new(new HostOptions(), NullLogger.Instance);

    [Fact]
    public void The_program_as_shipped_writes_no_report()
    {
        // The program's own output folder is the base, with no arguments, so the settings found
        // there must leave the report off.
        var configuration = GameConfiguration.Build([], AppContext.BaseDirectory);
        Assert.Null(MemoryReport.FromConfiguration(configuration, Window));
    }

    [Fact]
    public void Asked_for_it_appends_a_line_of_the_processs_own_figures_each_time()
    {
        var folder = Directory.CreateTempSubdirectory("banknotes-report-").FullName;
        try
        {
            var path = Path.Combine(folder, "report.txt");
            var configuration = GameConfiguration.Build(["--Diagnostics:MemoryReport=" + path, "--Diagnostics:MemoryReportSeconds=5"], AppContext.BaseDirectory);
            var report = MemoryReport.FromConfiguration(configuration, Window);
            Assert.NotNull(report);
            report.AfterFrame(); // not yet due: nothing written
            Assert.False(File.Exists(path));

            // `Write` does not wait for the five seconds that hold back `AfterFrame`, and the
            // second call must add to the file, not replace it.
            report.Write();
            report.Write();
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            // Cuts each value at its decimal point so that `long.Parse` accepts it: 1.5 would be
            // read as 1.
            var fields = lines[1].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => long.Parse(p[1].Split('.')[0]));
            Assert.InRange(fields["managed_live"], 1, fields["gc_committed"]);
            // With the window never opened there is nothing loaded, so both graphics figures must
            // be exactly zero.
            Assert.Equal(0, fields["textures"]);
            Assert.Equal(0, fields["atlas_bytes"]);
            Assert.True(fields["jit_methods"] > 0, lines[1]);
            // The malloc figures are checked on Linux only.
            if (OperatingSystem.IsLinux())
                Assert.True(fields["malloc_in_use"] > 0 && fields["malloc_free"] >= 0, lines[1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
