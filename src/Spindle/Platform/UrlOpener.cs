using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Spindle.Platform;

/// <summary>Opens a web link taken from a setting.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> if it is a safe https address; otherwise logs what is wrong
    /// with the setting named <paramref name="settingName"/> and opens nothing. Never throws.
    /// Returns true when the link was handed on.
    /// </summary>
    bool Open(string url, string settingName);
}

/// <summary>The one rule for links the game may open, shared by every opener.</summary>
public static class SafeUrl
{
    /// <summary>
    /// Accepts only an absolute https address with a host and no spaces or control characters.
    /// On success <paramref name="uri"/> is the parsed address; on failure <paramref name="problem"/>
    /// says what is wrong without repeating the text.
    /// </summary>
    public static bool TryValidate(string? text, [NotNullWhen(true)] out Uri? uri, out string problem)
    {
        uri = null;
        if (string.IsNullOrEmpty(text))
        {
            problem = "it is empty";
            return false;
        }

        // Checked on the raw text: the parser would quietly trim or escape these.
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)
                || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
            {
                problem = "it contains a space or a control character";
                return false;
            }
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed))
        {
            problem = "it is not an absolute address";
            return false;
        }

        // On Linux "/some/path" parses as an absolute file: URI, so the scheme test matters.
        if (parsed.Scheme != Uri.UriSchemeHttps)
        {
            problem = "it is not an https address";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            problem = "it has no host";
            return false;
        }

        uri = parsed;
        problem = "";
        return true;
    }

    /// <summary>Validates, and logs the setting's name and the fix when the link is refused.</summary>
    internal static bool Check(string? text, string settingName, [NotNullWhen(true)] out Uri? uri)
    {
        if (TryValidate(text, out uri, out string problem))
        {
            return true;
        }

        // The address itself stays out of the log: links are settings and may be private.
        Log.Warning($"The link in setting {settingName} was not opened: {problem}. Set {settingName} to an https address.");
        return false;
    }
}

/// <summary>
/// Opens links in the desktop's browser, never through a shell: on Linux through xdg-open with the address as
/// its one argument; on Windows and macOS through the system's own opener (shell execution of the address,
/// which the runtime hands to ShellExecute or <c>open</c> without a command interpreter).
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly string? openerProgram;
    private readonly Func<ProcessStartInfo, bool> start;

    /// <summary>The opener of the platform this process runs on.</summary>
    public DesktopUrlOpener()
        : this(PlatformFacts.CurrentPlatform, StartDetached)
    {
    }

    /// <summary>A Linux-style opener: <paramref name="openerProgram"/> gets the address as its one argument.</summary>
    public DesktopUrlOpener(string openerProgram)
        : this(openerProgram, StartDetached)
    {
    }

    internal DesktopUrlOpener(string openerProgram, Func<ProcessStartInfo, bool> start)
    {
        ArgumentException.ThrowIfNullOrEmpty(openerProgram);
        this.openerProgram = openerProgram;
        this.start = start;
    }

    internal DesktopUrlOpener(DesktopPlatform platform, Func<ProcessStartInfo, bool> start)
    {
        openerProgram = platform == DesktopPlatform.Linux ? "xdg-open" : null;
        this.start = start;
    }

    public bool Open(string url, string settingName)
    {
        if (!SafeUrl.Check(url, settingName, out var uri))
        {
            return false;
        }

        string address = uri.AbsoluteUri;
        ProcessStartInfo info;
        if (openerProgram is null)
        {
            // The address itself is the "file" the system opens: it goes to the default browser, no shell in between.
            info = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(openerProgram) { UseShellExecute = false };
            // One argument, the normalised address: nothing in it can become an option or a command.
            info.ArgumentList.Add(address);
        }

        string what = openerProgram ?? "the system's link opener";
        string fix = openerProgram is null ? "Set a default web browser" : "Install xdg-utils";
        try
        {
            if (start(info))
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not start {what} to open the link in setting {settingName} ({ex.Message}). {fix}, or open the address from the settings by hand.");
            return false;
        }

        // Shell execution of a link may hand it to a running browser and return no process of its own.
        if (openerProgram is null)
        {
            return true;
        }

        Log.Error($"{what} did not start for the link in setting {settingName}. {fix}, or open the address from the settings by hand.");
        return false;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        // The browser outlives the call; the runtime reaps the opener when it exits.
        using var process = Process.Start(info);
        return process is not null;
    }
}

/// <summary>For headless runs and tests: validates like the desktop opener, then records and logs instead of opening.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url, string settingName)
    {
        if (!SafeUrl.Check(url, settingName, out var uri))
        {
            return false;
        }

        opened.Add(uri.AbsoluteUri);
        Log.Info($"Would open the link in setting {settingName} (no browser in this run).");
        return true;
    }
}
