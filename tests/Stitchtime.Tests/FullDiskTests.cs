using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Stitchtime.Tests;

/// <summary>
/// PNG writes on a disk with no room left: the program runs in a mount namespace of its own over a small file
/// system filled to the last byte, and must say it could not write (exit 2), leaving no empty or cut file.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    // Mounts a small file system at $0, copies $1 into it, fills it, then runs the rest of the command line.
    private const string Script = """
        mount -t tmpfs -o size=256k tmpfs "$0" && cp -r "$1"/. "$0"/ && (cat /dev/zero > "$0/filler" 2>/dev/null; true) && shift && exec "$@"
        """;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-full-disk-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string InFolder(string name) => Path.Combine(_folder.FullName, name);

    private ProgramProcess.Outcome OnFullDisk(string disk, string seed, params string[] args)
    {
        Directory.CreateDirectory(disk);
        return ProgramProcess.RunUnder(["unshare", "-Urm", "sh", "-c", Script, disk, seed], args);
    }

    [FullDiskFact]
    public void An_analytics_chart_that_does_not_fit_is_an_error_not_an_empty_file()
    {
        var seed = InFolder("seed");
        var played = ProgramProcess.Run("--headless", "--autoplay", "--frames", "300", "--seed", "2", "--data-dir", seed);
        Assert.True(played.ExitCode == 0, played.Error);
        var disk = InFolder("disk");

        var run = OnFullDisk(disk, seed, "--analytics-summary", disk);

        Assert.True(run.ExitCode == 2, run.Output + run.Error);
        Assert.Contains("stitchtime: --analytics-summary: could not write", run.Error, StringComparison.Ordinal);
        Assert.Contains("level starts", run.Output, StringComparison.Ordinal);
    }

    [FullDiskFact(Display = true)]
    public void A_level_plan_and_a_screenshot_that_do_not_fit_are_errors()
    {
        var empty = Directory.CreateDirectory(InFolder("empty")).FullName;
        var disk = InFolder("disk");

        var plan = OnFullDisk(disk, empty, "--level-map", "2", "--out", Path.Combine(disk, "plan.png"));
        var shot = OnFullDisk(disk, empty, "--frames", "5", "--data-dir", InFolder("data"), "--screenshot", Path.Combine(disk, "shot.png"));

        Assert.True(plan.ExitCode == 2, plan.Error);
        Assert.Contains("stitchtime: --level-map: could not write", plan.Error, StringComparison.Ordinal);
        Assert.True(shot.ExitCode == 2, shot.Error);
        Assert.Contains("stitchtime: --screenshot: could not write", shot.Error, StringComparison.Ordinal);
    }
}

/// <summary>A test that needs a mount namespace of its own (unshare -Urm); skipped, saying why, where there is none.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Available = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-Urm", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs /mnt"]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            return probe.WaitForExit(TimeSpan.FromSeconds(20)) && probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public FullDiskFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!Available.Value) Skip = "needs a mount namespace to make a full disk in (unshare -Urm and mount of a tmpfs)";
    }

    /// <summary>The test opens a window as well.</summary>
    public bool Display
    {
        get;
        set
        {
            field = value;
            if (value && Skip is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Skip = "needs a display (DISPLAY is not set); run the tests under xvfb-run -a to include the window";
            }
        }
    }
}
