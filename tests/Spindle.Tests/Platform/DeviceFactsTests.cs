/*
 * Checks what DeviceFacts reports about memory, network and version. Memory is parsed from meminfo
 * text that the constructor takes as a function, so tests can supply their own text or null, and
 * overrides beat whatever was measured.
 */
using Spindle.Platform;

namespace Spindle.Tests.Platform;

public class DeviceFactsTests
{
    /// <summary>
    /// Kilobytes are divided by 1024 and rounded down: 16318480 gives 15936 and 1023 gives 0. An
    /// unreadable number, a unit other than kB or a missing line gives null, not 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318480 kB\nMemFree:         1000 kB\n", 15936)]
    [InlineData("MemFree:  1 kB\nMemTotal: 2097152 kB", 2048)]
    [InlineData("MemTotal: 1023 kB", 0)]
    [InlineData("MemTotal: lots kB", null)]
    [InlineData("MemTotal: 2097152 MB", null)]
    [InlineData("MemFree: 1 kB", null)]
    [InlineData("", null)]
    public void MemTotal_is_read_in_megabytes(string meminfo, int? expected)
    {
        Assert.Equal(expected, DeviceFacts.ParseMemTotalMegabytes(meminfo));
    }

    [Fact]
    public void Memory_comes_from_meminfo_else_the_runtime_and_the_override_wins()
    {
        var fromProc = new DeviceFacts(() => "MemTotal: 4194304 kB");
        var noProc = new DeviceFacts(() => null);

        Assert.Equal(4096, fromProc.MemoryMegabytes);
        // The runtime's figure differs between machines, so only its sign can be checked.
        Assert.True(noProc.MemoryMegabytes > 0);

        fromProc.MemoryOverrideMegabytes = 1024;
        Assert.Equal(1024, fromProc.MemoryMegabytes);
    }

    [Fact]
    public void Network_override_wins()
    {
        var facts = new DeviceFacts { NetworkReachableOverride = false };
        Assert.False(facts.IsNetworkReachable);

        // Trying both values means one of them must differ from the machine's real state.
        facts.NetworkReachableOverride = true;
        Assert.True(facts.IsNetworkReachable);
    }

    /// <summary>
    /// Only the part from the plus sign on is dropped; a pre-release tag such as -beta.3 stays.
    /// </summary>
    [Theory]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData("0.1.0+4f2a9c1", "0.1.0")]
    [InlineData("1.2.0-beta.3+abc.def", "1.2.0-beta.3")]
    public void Version_drops_the_commit_suffix(string informational, string expected)
    {
        Assert.Equal(expected, DeviceFacts.WithoutBuildMetadata(informational));
    }

    [Fact]
    public void Version_of_our_assembly_is_the_informational_version()
    {
        // This literal must change along with the assembly's version.
        Assert.Equal("0.1.0", DeviceFacts.VersionOf(typeof(DeviceFacts).Assembly));
    }
}
