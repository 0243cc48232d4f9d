using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stitchtime.Tests;

/// <summary>
/// A person at the program's window, from outside: real X input events through xdotool on the virtual display,
/// and what happened read back from the program's log (started with --log-controls, so the log says where every
/// control sits). Screenshots of the whole display come from ImageMagick's import. It runs on a virtual display
/// of its own, so the pointer it moves is nobody else's: other window tests run at the same time.
/// </summary>
internal sealed partial class XWindowPlayer : IDisposable
{
    /// <summary>One control as the log places it, in window pixels; <see cref="CoveredBy"/> when something else is on top of its centre.</summary>
    public sealed record Control(string Path, int X, int Y, int Width, int Height, string? CoveredBy)
    {
        public bool Contains(int x, int y) => Math.Abs(x - X) <= Width / 2 && Math.Abs(y - Y) <= Height / 2;
    }

    private readonly Process _display;
    private readonly string _displayName;
    private readonly Process _program;
    private readonly string _logPath;
    private readonly string _window;
    private readonly Action<string> _say;

    private XWindowPlayer(Process display, string displayName, Process program, string dataDir, string window, Action<string> say)
    {
        _display = display;
        _displayName = displayName;
        _program = program;
        DataDir = dataDir;
        _logPath = Path.Combine(dataDir, "logs", "game.log");
        _window = window;
        _say = say;
    }

    public string DataDir { get; }

    /// <summary>Controls that a person clears out of the way whenever they come up (ads, pop-ups, offers).</summary>
    public string[] Interruptions { get; set; } = [];

    public static XWindowPlayer Start(string dataDir, Action<string> say, params string[] extraArgs)
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "import" })
        {
            if (Run(null, "sh", "-c", "command -v " + tool).Code != 0)
                throw new InvalidOperationException($"'{tool}' is not installed; this test needs Xvfb, xdotool and ImageMagick (bash .ci/run installs them)");
        }
        var (display, displayName) = StartDisplay();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = displayName;
        start.ArgumentList.Add(Path.Combine(ProgramProcess.ProgramFolder, "Stitchtime.dll"));
        foreach (var a in (string[])["--data-dir", dataDir, "--log-controls", .. extraArgs]) start.ArgumentList.Add(a);
        var program = Process.Start(start);
        if (program is null)
        {
            display.Kill();
            throw new InvalidOperationException("could not start the program");
        }
        program.OutputDataReceived += (_, _) => { };
        program.ErrorDataReceived += (_, e) => { if (e.Data is not null) say("program: " + e.Data); };
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        var found = Run(displayName, "timeout", "30", "xdotool", "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(CultureInfo.InvariantCulture));
        var window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        if (found.Code != 0 || window is null)
        {
            program.Kill(entireProcessTree: true);
            display.Kill();
            throw new InvalidOperationException("the program's window did not appear within 30 s: " + found.Output);
        }
        return new XWindowPlayer(display, displayName, program, dataDir, window, say);
    }

    // Xvfb picks a free display number itself and writes it on the file descriptor given (its output).
    private static (Process Display, string Name) StartDisplay()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]) start.ArgumentList.Add(a);
        var display = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        display.ErrorDataReceived += (_, _) => { };
        display.BeginErrorReadLine();
        var line = display.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number, CultureInfo.InvariantCulture, out _))
        {
            display.Kill();
            throw new InvalidOperationException("Xvfb did not report a display number within 20 s");
        }
        return (display, ":" + number.Trim());
    }

    public string[] LogLines()
    {
        if (!File.Exists(_logPath)) return [];
        using var stream = new FileStream(_logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The controls as the log last placed them.</summary>
    public IReadOnlyList<Control> Controls()
    {
        var line = LogLines().LastOrDefault(l => l.Contains("] controls: ", StringComparison.Ordinal));
        if (line is null) return [];
        var list = line[(line.IndexOf("] controls: ", StringComparison.Ordinal) + 12)..];
        var controls = new List<Control>();
        foreach (var entry in list.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            var m = ControlEntry().Match(entry);
            if (!m.Success) throw new FormatException($"cannot read the control '{entry}' in the log");
            int N(string g) => int.Parse(m.Groups[g].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            controls.Add(new Control(m.Groups["path"].Value, N("x"), N("y"), N("w"), N("h"), m.Groups["under"].Success ? m.Groups["under"].Value : null));
        }
        return controls;
    }

    [GeneratedRegex(@"^(?<path>.+)@(?<x>-?\d+),(?<y>-?\d+) (?<w>\d+)x(?<h>\d+)( under (?<under>.+))?$")]
    private static partial Regex ControlEntry();

    public Control? Find(string path) => Controls().FirstOrDefault(c => c.Path == path);

    /// <summary>Waits until <paramref name="done"/> holds, clearing interruptions meanwhile; throws naming <paramref name="what"/>.</summary>
    public void WaitUntil(string what, Func<bool> done, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        var lastClear = TimeSpan.Zero;
        while (!done())
        {
            if (_program.HasExited) throw new InvalidOperationException($"the program exited (code {_program.ExitCode}) while waiting for {what}");
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"waited {seconds:0} s for {what}");
            if (clock.Elapsed - lastClear > TimeSpan.FromSeconds(1.5) && Controls().FirstOrDefault(c => Interruptions.Contains(c.Path)) is { } interruption)
            {
                _say("clearing " + interruption.Path);
                Press(interruption);
                lastClear = clock.Elapsed;
            }
            Thread.Sleep(150);
        }
    }

    public Control WaitForControl(string path, double seconds = 30)
    {
        Control? found = null;
        WaitUntil("the control " + path, () => (found = Find(path)) is not null, seconds);
        return found!;
    }

    public void WaitForLog(string text, double seconds = 30) =>
        WaitUntil($"the log line '{text}'", () => LogLines().Any(l => l.Contains(text, StringComparison.Ordinal)), seconds);

    /// <summary>Presses the control the log names, at its centre, with the left button; fails if the log says something covers it.</summary>
    public void Click(string path)
    {
        var control = WaitForControl(path);
        if (control.CoveredBy is not null) throw new InvalidOperationException($"{path} is covered by {control.CoveredBy}");
        Press(control);
    }

    private void Press(Control control)
    {
        _say($"press {control.Path} at {control.X},{control.Y}");
        Xdo("mousemove", "--window", _window, Num(control.X), Num(control.Y));
        Seen("input: pointer down", () => Xdo("mousedown", "1"));
        Seen("input: pointer up", () => Xdo("mouseup", "1"));
    }

    /// <summary>Holds the left button at (x, y) and moves through <paramref name="offsets"/> (pixels from the start), then lets go.</summary>
    public void Drag(int x, int y, params int[] offsets)
    {
        _say($"drag from {x},{y} through {string.Join(' ', offsets)}");
        Xdo("mousemove", "--window", _window, Num(x), Num(y));
        Seen("input: pointer down", () => Xdo("mousedown", "1"));
        foreach (var dx in offsets) Seen("input: pointer at", () => Xdo("mousemove", "--window", _window, Num(x + dx), Num(y)));
        Seen("input: pointer up", () => Xdo("mouseup", "1"));
    }

    // Does something to the window and waits until the program's log has one more line with <paramref name="marker"/>:
    // the program's input saw it in a frame of its own.
    private void Seen(string marker, Action act)
    {
        var before = Count(marker);
        act();
        Poll($"the program to log '{marker}'", () => Count(marker) > before);
    }

    // Waits, with a limit, for what the program shows of one event of ours (no interruption is cleared meanwhile).
    private void Poll(string what, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (_program.HasExited) throw new InvalidOperationException($"the program exited (code {_program.ExitCode}) while waiting for {what}");
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException($"waited 10 s for {what}");
            Thread.Sleep(20);
        }
    }

    private int Count(string marker) => LogLines().Count(l => l.Contains(marker, StringComparison.Ordinal));

    // The log's name (Raylib's) for a key of xdotool's.
    private static string KeyName(string xdotool) => xdotool switch
    {
        "alt" => "LeftAlt",
        "ctrl" => "LeftControl",
        "Return" => "Enter",
        "q" => "Q",
        "j" => "J",
        _ => xdotool,
    };

    private string? HeldKeys() => LogLines().LastOrDefault(l => l.Contains("input: keys ", StringComparison.Ordinal)) is { } line
        ? line[(line.IndexOf("input: keys ", StringComparison.Ordinal) + 12)..].Trim()
        : null;

    /// <summary>Types a key or a chord (xdotool's names, such as "F11" or "alt+Return") into the program's window.</summary>
    public void Keys(string chord)
    {
        _say($"keys {chord}");
        Xdo("windowfocus", _window);
        // Held until a frame has seen the whole chord, as a person's press is: a press and release inside one frame is not seen.
        var keys = chord.Split('+').Select(KeyName).ToArray();
        Xdo("keydown", chord);
        Poll($"the program to see {chord} held", () => HeldKeys()?.Split('+') is { } held && keys.All(held.Contains));
        Xdo("keyup", chord);
        Poll($"the program to see {chord} let go", () => HeldKeys() == "none");
    }

    public (int Width, int Height) WindowSize()
    {
        var geometry = Xdo("getwindowgeometry", "--shell", _window);
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Quits with Ctrl+Q, held for a few frames as a hand presses it, and returns the program's exit code.</summary>
    public int Quit()
    {
        _say("keys ctrl+q");
        Xdo("windowfocus", _window);
        Xdo("keydown", "ctrl+q");
        Thread.Sleep(200);
        Xdo("keyup", "ctrl+q");
        // A guard against a program that never ends, not a speed check.
        if (!_program.WaitForExit(60_000)) throw new TimeoutException("the program did not quit on Ctrl+Q within 60 s");
        return _program.ExitCode;
    }

    /// <summary>The whole virtual display as a PNG.</summary>
    public void Screenshot(string file) => Run(_displayName, "import", "-window", "root", file);

    public void Dispose()
    {
        if (!_program.HasExited) _program.Kill(entireProcessTree: true);
        _program.WaitForExit(10_000);
        _program.Dispose();
        if (!_display.HasExited) _display.Kill();
        _display.WaitForExit(10_000);
        _display.Dispose();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private string Xdo(params string[] args)
    {
        var run = Run(_displayName, "xdotool", args);
        if (run.Code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {run.Output}");
        return run.Output;
    }

    private static (int Code, string Output) Run(string? display, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null) start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start " + file);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within a minute");
        }
        return (p.ExitCode, output.Result + error.Result);
    }
}
