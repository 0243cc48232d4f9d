/*
 * Checks that DisplayCheck.Problem returns null when it finds nothing against opening a window,
 * and otherwise a reason that also names --headless as the way out.
 */
namespace Stitchtime.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":7931", "nothing answers on DISPLAY=:7931")]
    [InlineData("unix:7931.0", "nothing answers on DISPLAY=unix:7931.0")]
    [InlineData("far-away-host:0", null)] // a remote display: only the windowing library can tell
    public void Without_a_display_to_open_on_the_reason_and_the_way_out_are_given(string? display, string? problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable lookup is passed in, so the process's environment stays untouched; any name
        // but DISPLAY reads as unset.
        var reason = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null);
        if (problem is null)
        {
            Assert.Null(reason);
            return;
        }
        Assert.NotNull(reason);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
        Assert.Contains("--headless", reason, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_display_the_tests_run_on_passes()
    {
        Assert.Null(DisplayCheck.Problem());
    }
}
