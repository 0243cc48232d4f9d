/*
 * Runs the built program with --export-sounds and checks the exit code and the WAV files left in
 * the target folder, taking the expected clips from the game's own SoundBank. A second run must
 * refuse a target that is a file.
 */
namespace Stitchtime.Tests;

public sealed class ExportSoundsTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-sounds-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Export_sounds_writes_every_sound_and_the_music_as_wav_and_a_bad_folder_is_named()
    {
        var target = Path.Combine(_folder.FullName, "sounds");

        var run = ProgramProcess.Run("--export-sounds", target);

        Assert.True(run.ExitCode == 0, run.Error);
        var clips = Game.Flow.SoundBank.All;
        foreach (var clip in clips)
        {
            var file = new FileInfo(Path.Combine(target, clip.Name + ".wav"));
            Assert.True(file.Exists, file.FullName);
            // A 44-byte WAV header, then two bytes a sample: 1000 samples make 2044 bytes.
            Assert.Equal(44 + 2L * clip.Samples.Length, file.Length);
        }
        Assert.Contains(clips, c => c.Name == "music");

        // A plain file at this path keeps a folder from being made there.
        var blocked = Path.Combine(_folder.FullName, "a-file");
        File.WriteAllText(blocked, "");
        var bad = ProgramProcess.Run("--export-sounds", blocked);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--export-sounds", bad.Error, StringComparison.Ordinal);
    }
}
