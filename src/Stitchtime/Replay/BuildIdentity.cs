using System.Security.Cryptography;
using System.Text;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// What a recording must match to replay exactly: the program's version (its version text and the identity
/// of the three built assemblies, so any change of code counts) and a digest of the content files it reads.
/// </summary>
internal static class BuildIdentity
{
    private static string? s_version;

    /// <summary>"1.0.0+" and the first 12 hex digits of a hash of the engine's, the game's and the program's module ids.</summary>
    public static string Version => s_version ??= Compute();

    private static string Compute()
    {
        var ids = new StringBuilder();
        foreach (var type in new[] { typeof(Spindle.World), typeof(Game.GameSetup), typeof(BuildIdentity) })
        {
            ids.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(ids.ToString()));
        return DeviceFacts.VersionText + "+" + Convert.ToHexStringLower(hash)[..12];
    }

    /// <summary>
    /// SHA-256 over every content file the game reads (each file's path relative to the folder, with '/', and
    /// its bytes, in ordinal order of the paths); notes (*.md) and the level plans (levels/maps/) are left out.
    /// </summary>
    public static string ContentDigest(string contentFolder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var root = Path.GetFullPath(contentFolder);
        var files = Directory.Exists(root)
            ? Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(IsContent)
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList()
            : [];
        foreach (var relative in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(root, relative));
            sha.AppendData(Encoding.UTF8.GetBytes(relative + "\0" + bytes.Length + "\0"));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static bool IsContent(string relative) =>
        !relative.EndsWith(".md", StringComparison.OrdinalIgnoreCase) &&
        !relative.StartsWith("levels/maps/", StringComparison.Ordinal);
}
