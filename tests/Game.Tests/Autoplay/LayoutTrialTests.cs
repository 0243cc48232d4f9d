using Game.Autoplay;
using Game.Content;
using Spindle.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>
/// A trial stopped at the verdict (the generator's quick look) reports what the whole level reports: the same
/// outcome and the same two totals, on hand-made and generated layouts in several styles; in a race to a target,
/// who reached it first (the level itself ends without a score comparison).
/// </summary>
public sealed class LayoutTrialTests
{
    private static readonly IReadOnlyList<LevelLayout> Shipped = LevelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName));

    [Theory]
    [InlineData("Cutting room", AutoplayStyle.Steady, 1)]
    [InlineData("Cutting room", AutoplayStyle.Careless, 3)]
    [InlineData(21, AutoplayStyle.Right, 2)]
    [InlineData(70, AutoplayStyle.Weave, 4)]
    [InlineData(120, AutoplayStyle.Left, 5)]
    [InlineData("Double seam", AutoplayStyle.Steady, 2)]
    [InlineData("Last fitting", AutoplayStyle.Careless, 1)]
    public void A_run_stopped_at_the_verdict_has_the_outcome_and_totals_of_the_whole_run(object which, AutoplayStyle style, int seed)
    {
        var layout = which is int number ? Shipped[number - 1] : Shipped.Single(l => l.Name == (string)which);

        var (whole, wholeCovered, wholeTarget) = LayoutTrial.Play(layout, seed, style);
        var (quick, quickCovered, quickTarget) = LayoutTrial.Play(layout, seed, style, untilVerdict: true);

        Assert.NotNull(whole);
        Assert.NotNull(quick);
        if (LayoutProof.EndsAtTarget(layout))
        {
            Assert.Equal(LevelOutcome.Ended, whole.Result);
            Assert.NotNull(wholeTarget);
            Assert.Equal(wholeTarget, quickTarget);
            Assert.True(wholeTarget.Gap > 0 && wholeTarget.Distance > layout.End.Z - 5, $"{wholeTarget}");
        }
        else
        {
            Assert.True(whole.Result is LevelOutcome.Win or LevelOutcome.Lose, $"{layout.Name}: {whole.Result}");
            Assert.Null(wholeTarget);
        }
        Assert.Equal((whole.Result, whole.PlayerScore, whole.RivalScore), (quick.Result, quick.PlayerScore, quick.RivalScore));
        Assert.Equal(0, wholeCovered);
        Assert.Equal(0, quickCovered);
        // The win moment and the multiplier screen come after the verdict; the quick run leaves them out.
        Assert.True(quick.GameSeconds < whole.GameSeconds - 1, $"{quick.GameSeconds:0.0} s of {whole.GameSeconds:0.0} s");
    }
}
