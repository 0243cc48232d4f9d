using System.Text.Json;

namespace Stitchtime.Tests;

/// <summary>
/// The analytics files on a disk that fills up while the game plays: the program runs in a mount namespace of its
/// own with its data folder on a small file system, plays until the disk is full and on, and the files are copied
/// out afterwards. Every line of every file must be whole JSON and every file must end with its line's newline: a
/// write the disk cut short is taken back, never left for the next line to join.
/// </summary>
public sealed class AnalyticsFullDiskTests : IDisposable
{
    // Mounts a small file system at $0, runs the program (the rest of the command line) on a data folder there,
    // then copies the analytics out to $1 and ends with the program's exit code.
    private const string Script = """
        mount -t tmpfs -o size=400k tmpfs "$0" && out="$1" && shift && "$@"; rc=$?; cp -r "$0/d/analytics/." "$out"/; exit $rc
        """;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-analytics-full-");

    public void Dispose() => _folder.Delete(recursive: true);

    [FullDiskFact]
    public void Analytics_lines_stay_whole_when_the_disk_fills_up_mid_write()
    {
        var disk = Directory.CreateDirectory(Path.Combine(_folder.FullName, "disk")).FullName;
        var copied = Directory.CreateDirectory(Path.Combine(_folder.FullName, "copied")).FullName;

        var run = ProgramProcess.RunUnder(["unshare", "-Urm", "sh", "-c", Script, disk, copied],
            "--headless", "--autoplay", "--levels", "300", "--seed", "5", "--data-dir", Path.Combine(disk, "d"));

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Could not append to", run.Error, StringComparison.Ordinal); // the disk did fill up
        var files = Directory.GetFiles(copied, "*.jsonl");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.Length == 0 || bytes[^1] == (byte)'\n', $"{Path.GetFileName(file)} ends in half a line");
            var number = 0;
            foreach (var line in File.ReadLines(file))
            {
                number++;
                try
                {
                    using var _ = JsonDocument.Parse(line);
                }
                catch (JsonException e)
                {
                    Assert.Fail($"{Path.GetFileName(file)} line {number} is torn ({e.Message}): {line}");
                }
            }
        }
    }
}
