using System.Reflection;
using System.Runtime.InteropServices;

namespace Spindle.Platform;

/// <summary>The game's name and version, as the build stamped them (one version for every project).</summary>
public static class ProductInfo
{
    public const string Name = "Stitchtime";

    /// <summary>The version, for example "0.1.0".</summary>
    public static string Version { get; } =
        typeof(ProductInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProductInfo).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>One line for --version and the log's first line: name, version, platform and runtime.</summary>
    public static string Describe() =>
        $"{Name} {Version} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
