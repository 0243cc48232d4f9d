namespace Stitchtime.Tests;

/// <summary>Every page of --show draws its piece: the picture is not one flat colour.</summary>
// Alone on the display: each page's window would take the focus from another test's window.
[Collection(AloneOnTheDisplay.Name)]
public sealed class PieceShowcaseWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-show-");

    public void Dispose() => _folder.Delete(recursive: true);

    public static TheoryData<string> Pieces => new(Game.Content.PieceShowcase.Pieces);

    [DisplayTheory]
    [MemberData(nameof(Pieces))]
    public void Each_piece_page_draws_a_picture(string piece)
    {
        var shot = Path.Combine(_folder.FullName, piece + ".png");

        var run = ProgramProcess.Run("--show", piece, "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(_folder.FullName, "data"));

        Assert.True(run.ExitCode == 0, run.Error);
        var (width, height, pixels) = PngPixels.Read(shot);
        // A blank page is one colour (the clear colour, or the background alone); a piece brings many, and no
        // one of them covers most of the window.
        var counts = pixels.GroupBy(p => p >> 8).Select(g => g.Count()).OrderDescending().ToList();
        var commonest = counts[0] / (double)(width * height);
        Assert.True(counts.Count > 500, $"{piece}: only {counts.Count} colours on the page");
        Assert.True(commonest < 0.5, $"{piece}: one colour covers {commonest:P0} of the page");
    }
}
