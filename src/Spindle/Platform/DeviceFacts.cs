using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;

namespace Spindle.Platform;

/// <summary>
/// What the game may ask about the machine: memory, network, quality preset, version.
/// Each fact can be overridden (from settings, or by a test).
/// </summary>
public sealed class DeviceFacts
{
    private readonly Func<string?> readMeminfo;
    private int? measuredMemoryMegabytes;

    public DeviceFacts()
        : this(ReadProcMeminfo)
    {
    }

    /// <param name="readMeminfo">Returns the text of /proc/meminfo, or null where there is none.</param>
    internal DeviceFacts(Func<string?> readMeminfo) => this.readMeminfo = readMeminfo;

    /// <summary>When set, <see cref="MemoryMegabytes"/> reports this instead of the machine's memory.</summary>
    public int? MemoryOverrideMegabytes { get; set; }

    /// <summary>When set, <see cref="IsNetworkReachable"/> reports this instead of asking the system.</summary>
    public bool? NetworkReachableOverride { get; set; }

    /// <summary>Index of the quality preset in use.</summary>
    public int QualityPreset { get; set; }

    /// <summary>Physical memory in MB: MemTotal on Linux, else what the runtime sees.</summary>
    public int MemoryMegabytes => MemoryOverrideMegabytes ?? (measuredMemoryMegabytes ??= MeasureMemoryMegabytes());

    /// <summary>True when some network interface other than loopback is up and has an address.</summary>
    public bool IsNetworkReachable => NetworkReachableOverride ?? HasUsableNetworkInterface();

    /// <summary>The program's informational version without any "+commit" suffix.</summary>
    public static string VersionText { get; } = VersionOf(Assembly.GetEntryAssembly());

    internal static string VersionOf(Assembly? assembly)
    {
        string? version = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString();
        return string.IsNullOrWhiteSpace(version) ? "0.0.0" : WithoutBuildMetadata(version);
    }

    internal static string WithoutBuildMetadata(string version)
    {
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return (plus >= 0 ? version[..plus] : version).Trim();
    }

    /// <summary>Reads "MemTotal: 16318480 kB" as 15936 MB; null when the line is missing or odd.</summary>
    internal static int? ParseMemTotalMegabytes(string meminfo)
    {
        foreach (var line in meminfo.AsSpan().EnumerateLines())
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
            {
                continue;
            }

            var rest = line["MemTotal:".Length..].Trim();
            int space = rest.IndexOf(' ');
            var number = space < 0 ? rest : rest[..space];
            var unit = space < 0 ? ReadOnlySpan<char>.Empty : rest[(space + 1)..].Trim();
            if (!unit.Equals("kB", StringComparison.OrdinalIgnoreCase)
                || !long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes))
            {
                return null;
            }

            return (int)Math.Min(kilobytes / 1024, int.MaxValue);
        }

        return null;
    }

    private int MeasureMemoryMegabytes()
    {
        string? meminfo = readMeminfo();
        if (meminfo is not null && ParseMemTotalMegabytes(meminfo) is int fromProc and > 0)
        {
            return fromProc;
        }

        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }

    private static string? ReadProcMeminfo()
    {
        try
        {
            return OperatingSystem.IsLinux() ? File.ReadAllText("/proc/meminfo") : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Could not read /proc/meminfo ({ex.Message}); using the runtime's memory figure.");
            return null;
        }
    }

    private static bool HasUsableNetworkInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                // Linux reports tunnels and some virtual links as "unknown" while they carry traffic.
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)
                    || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = address.Address;
                    if (!System.Net.IPAddress.IsLoopback(ip)
                        && (ip.AddressFamily == AddressFamily.InterNetwork
                            || (ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal)))
                    {
                        return true;
                    }
                }
            }
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning($"Could not list the network interfaces ({ex.Message}); treating the network as unreachable. Set the network override in settings to decide it by hand.");
        }

        return false;
    }
}
