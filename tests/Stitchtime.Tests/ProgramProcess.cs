using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Stitchtime.Tests;

/// <summary>Runs the built program in a child process, so a native crash in the window cannot take the test host down.</summary>
internal static class ProgramProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Error);

    public static Outcome Run(params string[] args) => RunProgram(ProgramPath(), args);

    /// <summary>The folder the built program lives in, with its content folder beside it.</summary>
    public static string ProgramFolder => Path.GetDirectoryName(ProgramPath())!;

    /// <summary>The built program's path.</summary>
    public static string ProgramDll => ProgramPath();

    public static Outcome RunProgram(string programDll, params string[] args) => RunProgram(programDll, null, args);

    /// <summary>Runs with changes to the environment: a value sets the variable, null removes it.</summary>
    public static Outcome RunProgram(string programDll, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Start("dotnet", [programDll, .. args], environment);

    /// <summary>
    /// The executable beside the built assembly, what the play command starts: in a Release build on Linux with a C
    /// compiler it is native code, otherwise the launcher of the same assembly.
    /// </summary>
    public static string ProgramExecutable => Path.Combine(ProgramFolder, OperatingSystem.IsWindows() ? "Stitchtime.exe" : "Stitchtime");

    /// <summary>Runs the built executable itself, not the assembly under dotnet.</summary>
    public static Outcome RunExecutable(params string[] args) => Start(ProgramExecutable, args, null);

    /// <summary>
    /// Runs the built program from <paramref name="workingDirectory"/> (null: the test's own), killed and reported
    /// as a <see cref="TimeoutException"/> when it has not exited within <paramref name="limit"/> (a hang).
    /// </summary>
    public static Outcome RunWithin(TimeSpan limit, string? workingDirectory, params string[] args) =>
        Start("dotnet", [ProgramPath(), .. args], null, workingDirectory, limit);

    /// <summary>Runs another program (a wrapper such as unshare) with the built program's path and the arguments after it.</summary>
    public static Outcome RunUnder(string[] wrapper, params string[] args) =>
        Start(wrapper[0], [.. wrapper[1..], "dotnet", ProgramPath(), .. args], null);

    private static Outcome Start(string file, string[] args, IReadOnlyDictionary<string, string?>? environment, string? workingDirectory = null, TimeSpan? limit = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + file);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A guard against a hung window, not a speed check.
        if (!process.WaitForExit(limit ?? TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not exit within three minutes: " + string.Join(' ', args));
        }
        process.WaitForExit();
        return new Outcome(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Copies a folder with everything in it (a program folder whose content a test then changes).</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// The program project's own output of the same configuration (the program as it is built and played: a Release
    /// build is compiled ahead of time for this machine and keeps its native library beside it), else the copy next
    /// to the tests.
    /// </summary>
    private static string ProgramPath()
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent!.Name; // bin/<configuration>/net10.0
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Stitchtime", "bin", configuration, "net10.0", "Stitchtime.dll");
            if (File.Exists(candidate)) return candidate;
        }
        if (File.Exists(Path.Combine(here, "Stitchtime.runtimeconfig.json"))) return Path.Combine(here, "Stitchtime.dll");
        throw new FileNotFoundException("Stitchtime.dll not found; build src/Stitchtime first.");
    }
}

/// <summary>A table of cases that needs a display; skipped, saying why, when DISPLAY is not set.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (DISPLAY is not set); run the tests under xvfb-run -a to include the window";
        }
    }
}

/// <summary>A test that needs a display; skipped, saying why, when DISPLAY is not set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (DISPLAY is not set); run the tests under xvfb-run -a to include the window";
        }
    }
}
