/*
 * Runs a series of checks, each starting the game as a child `dotnet` process and judging it by
 * exit code, captured output and the files it leaves. A check returns null when it passes or a
 * text describing the problem; `Check` collects those texts in `failures`, which decides the last
 * line and the exit code, 0 or 1. Launches go through `RunGameWith`, which points the game at a
 * data folder inside one shared temporary folder. The checks run one after another, and that
 * folder is deleted at the end.
 */
using System.Diagnostics;
using Quillorb.Smoke;

// The window smoke test: runs the built desktop game, once under the display it was given (Xvfb in CI)
// taking a screenshot, once with no display at all. Usage: Quillorb.Smoke [path/to/Quillorb.dll]
var game = args.Length > 0 ? Path.GetFullPath(args[0]) : FindGame();
// Covers both a search that found nothing (null) and a given path that does not exist. Either ends
// the run with 1 before a temporary folder is made.
if (game is null || !File.Exists(game))
{
    Console.WriteLine($"FAIL smoke: the built game was not found ({game ?? "no path"}); build src/Quillorb.Desktop first or pass the path of Quillorb.dll.");
    return 1;
}

var work = Directory.CreateTempSubdirectory("quillorb-smoke-");
var failures = new List<string>();
try
{
    Check("window screenshot", () => Screenshot(game, work.FullName, "shot.png", "--frames", "90", "--click", "0.5,0.6@30"));
    // The engine showcase: the drop button is pressed early, the board clicked just before the picture.
    Check("demo screenshot", () => Screenshot(game, work.FullName, "demo.png", "--demo", "--frames", "120", "--click", "0.806,0.115@30", "--click", "0.5,0.6@112"));
    Check("no display", () => NoDisplay(game, work.FullName));
    Check("display that is not there", () => MissingDisplay(game, work.FullName));
    Check("broken asset", () => BrokenAsset(game, work.FullName));
    Check("font file that is no font", () => NotAFont(game, work.FullName));
    Check("bad flags", () => BadFlags(game, work.FullName));
    Check("data folder under a file", () => DataFolderUnderAFile(game, work.FullName));
}
finally
{
    // A file still held open must not replace the checks' result with an exception, so an
    // IOException here is dropped and the folder stays behind.
    try { work.Delete(true); } catch (IOException) { }
}

Console.WriteLine(failures.Count == 0 ? "PASS smoke" : $"FAIL smoke: {string.Join("; ", failures)}");
return failures.Count == 0 ? 0 : 1;

// An exception counts as a failure of this check alone, so the later checks still run. Helpers can
// therefore throw freely, on a missing file for instance, and need not turn it into a message.
void Check(string name, Func<string?> run)
{
    string? problem;
    try
    {
        problem = run();
    }
    catch (Exception e)
    {
        problem = e.Message;
    }
    Console.WriteLine(problem is null ? $"  ok   {name}" : $"  FAIL {name}: {problem}");
    if (problem is not null)
        failures.Add($"{name}: {problem}");
}

static string? Screenshot(string game, string work, string name, params string[] args)
{
    var shot = Path.Combine(work, name);
    var result = RunGame(game, work, removeDisplay: false, ["--screenshot", shot, .. args]);
    if (result.ExitCode != 0)
        return $"exit code {result.ExitCode}, expected 0\n{result.Output}";
    if (!File.Exists(shot))
        return "no screenshot was written";
    var image = PngImage.Read(shot);
    // Two measures are needed because either alone can miss a blank picture: a few stray colours
    // pass the count while one background fills the frame. For example, 20 colours with one on 95
    // of 100 pixels passes the first test and fails the second, as 0.95 is above 0.9.
    var counts = new Dictionary<uint, int>();
    foreach (var p in image.Pixels)
        counts[p] = counts.GetValueOrDefault(p) + 1;
    var commonest = counts.Values.Max() / (double)image.Pixels.Length;
    Console.WriteLine($"       {image.Width}x{image.Height}, {counts.Count} distinct colours, commonest covers {commonest:P0}");
    if (counts.Count < 16)
        return $"only {counts.Count} distinct colours: the picture looks blank";
    if (commonest > 0.9)
        return $"one colour covers {commonest:P0} of the picture: it looks blank";
    return null;
}

static string? NoDisplay(string game, string work)
{
    var result = RunGame(game, work, removeDisplay: true, "--frames", "5");
    return ExpectNoDisplay(result, "No display available: neither DISPLAY nor WAYLAND_DISPLAY is set");
}

// A DISPLAY naming no server: SDL would fall back to drawing nowhere and the run would "pass" unseen.
static string? MissingDisplay(string game, string work)
{
    // Tries display numbers 40 to 89 and takes the first with neither a socket nor a lock file. If
    // all are taken, `First` throws and `Check` reports it.
    var free = Enumerable.Range(40, 50).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
    // WAYLAND_DISPLAY is removed as well, so that the dead DISPLAY is the only one the game is
    // offered.
    var result = RunGameWith(game, work, new() { ["DISPLAY"] = $":{free}", ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
    return ExpectNoDisplay(result, $"No display available: no X server answers on DISPLAY ':{free}'");
}

static string? ExpectNoDisplay((int ExitCode, string Output, string Errors) result, string line)
{
    if (result.ExitCode != 2)
        return $"exit code {result.ExitCode}, expected 2\n{result.Output}";
    if (!result.Output.Contains(line, StringComparison.Ordinal))
        return $"the message does not say '{line}':\n{result.Output}";
    if (result.Output.Contains("   at ", StringComparison.Ordinal))
        return $"a stack trace was printed:\n{result.Output}";
    return null;
}

// A copy of the built game with one enemy stat out of its limits: start-up stops before any scene, with
// one line on stderr and in the log.
static string? BrokenAsset(string game, string work)
{
    var copy = Path.Combine(work, "broken-game");
    // The edit is made in a copy, so the built game stays intact for the checks that follow.
    CopyFolder(Path.GetDirectoryName(game)!, copy);
    var asset = Path.Combine(copy, "Resources", "EnemyTypeDatabase.json");
    var text = File.ReadAllText(asset);
    // Replaces the first MovementSpeed only, which is why the expected message names `Types[0]`.
    // The cut ends just before the comma, which is kept: `"MovementSpeed": 2.5, ...` becomes
    // `"MovementSpeed": -1, ...`. The asset must have that exact spacing and a comma after the
    // value.
    var at = text.IndexOf("\"MovementSpeed\": ", StringComparison.Ordinal);
    var end = text.IndexOf(',', at);
    File.WriteAllText(asset, text[..at] + "\"MovementSpeed\": -1" + text[end..]);

    var result = RunGame(Path.Combine(copy, Path.GetFileName(game)), work, removeDisplay: false, "--frames", "300");
    const string expected = "field $.Types[0].MovementSpeed: must be above 0, got -1";
    if (result.ExitCode != 1)
        return $"exit code {result.ExitCode}, expected 1\n{result.Output}";
    var lines = result.Output.Split('\n').Where(l => l.Contains("The game failed to start", StringComparison.Ordinal)).ToList();
    if (lines.Count != 1 || !lines[0].StartsWith($"[Error] The game failed to start: Asset '{asset}', {expected}", StringComparison.Ordinal))
        return $"expected one line naming {asset} and '{expected}':\n{result.Output}";
    // `UI "` in the output is taken as the sign that the game got past start-up.
    if (result.Output.Contains("   at ", StringComparison.Ordinal) || result.Output.Contains("UI \"", StringComparison.Ordinal))
        return $"a stack trace was printed or the game went on:\n{result.Output}";
    // This is the data folder that `RunGameWith` sets, so the two paths must change together.
    var log = File.ReadAllText(Path.Combine(work, "data", "quillorb.log"));
    if (!log.Contains(expected, StringComparison.Ordinal))
        return $"the log does not have the line:\n{log}";
    return null;
}

// Random bytes named as the font: the rasterizer used to crash the process on them.
static string? NotAFont(string game, string work)
{
    var font = Path.Combine(work, "not-a-font.ttf");
    var bytes = new byte[400];
    // The fixed seed gives the same bytes on every run, so a failure can be repeated.
    new Random(3).NextBytes(bytes);
    File.WriteAllBytes(font, bytes);
    var shot = Path.Combine(work, "font.png");
    var result = RunGameWith(game, work, new() { ["QUILLORB_FONT"] = font }, "--frames", "30", "--screenshot", shot);
    if (result.ExitCode != 0)
        return $"exit code {result.ExitCode}, expected 0\n{result.Output}";
    var warnings = result.Output.Split('\n').Count(l => l.StartsWith($"[Warning] Font skipped: {font}: no TrueType or OpenType header", StringComparison.Ordinal));
    if (warnings != 1)
        return $"{warnings} warnings about the font, expected one:\n{result.Output}";
    return File.Exists(shot) ? null : "no screenshot was written";
}

static string? BadFlags(string game, string work)
{
    var blocker = Path.Combine(work, "a-file");
    // A plain file used as a parent folder makes the screenshot path below impossible to create.
    File.WriteAllText(blocker, "");
    (string[] Args, string Line)[] cases =
    [
        (["--bogus"], "unknown flag '--bogus'"),
        (["--frames", "5", "--screenshot", Path.Combine(blocker, "x.png")], $"--screenshot: '{Path.Combine(blocker, "x.png")}' cannot be written"),
    ];
    foreach (var (args, line) in cases)
    {
        var result = RunGame(game, work, removeDisplay: false, args);
        if (result.ExitCode != 64 || !result.Output.Contains(line, StringComparison.Ordinal) || result.Output.Contains("UI \"", StringComparison.Ordinal))
            return $"{string.Join(' ', args)}: exit code {result.ExitCode}, expected 64 and '{line}' before the run\n{result.Output}";
    }
    return null;
}

static void CopyFolder(string from, string to)
{
    foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
    // Needed when the source has no subfolders, since the loop above then creates nothing. Folders
    // come before files because `File.Copy` does not create them.
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
}

// A data folder that cannot be made: the game plays on without saving and says so.
static string? DataFolderUnderAFile(string game, string work)
{
    var blocker = Path.Combine(work, "blocker");
    File.WriteAllText(blocker, "a file where the data folder's parent should be");
    // This value replaces the default data folder, because `RunGameWith` applies the caller's
    // environment last.
    var result = RunGameWith(game, work, new() { ["QUILLORB_DATA_DIR"] = Path.Combine(blocker, "data") }, "--frames", "30");
    if (result.ExitCode != 0)
        return $"exit code {result.ExitCode}, expected 0\n{result.Output}";
    // Looks at `Errors` rather than `Output`, so the same words on stdout would not pass.
    if (!result.Errors.Contains("playing on without saving", StringComparison.Ordinal))
        return $"stderr does not say 'playing on without saving':\n{result.Output}";
    return null;
}

static (int ExitCode, string Output, string Errors) RunGame(string game, string work, bool removeDisplay, params string[] args) =>
    RunGameWith(game, work, removeDisplay ? new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null } : new(), args);

// In `environment` a null value removes the variable from the child, and any other value sets it;
// variables not named are inherited from this process.
static (int ExitCode, string Output, string Errors) RunGameWith(string game, string work, Dictionary<string, string?> environment, params string[] args)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    start.ArgumentList.Add(game);
    foreach (var a in args)
        start.ArgumentList.Add(a);
    // Never touch a real save from a test.
    start.Environment["QUILLORB_DATA_DIR"] = Path.Combine(work, "data");
    foreach (var (name, value) in environment)
    {
        if (value is null)
            start.Environment.Remove(name);
        else
            start.Environment[name] = value;
    }
    using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
    // Both streams are read while the game runs. Waiting for exit first could hang, as a child
    // blocks once a pipe nobody reads is full.
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
    {
        process.Kill(entireProcessTree: true);
        // No check expects -1, so a timeout fails whichever one is running, and its message
        // carries this text.
        return (-1, "timed out after 2 minutes", "");
    }
    return (process.ExitCode, stdout.Result + stderr.Result, stderr.Result);
}

static string? FindGame()
{
    // Climbs from the test's own binaries to the folder holding Quillorb.slnx, and gives null if
    // the root is passed without finding it.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quillorb.slnx")))
        dir = dir.Parent;
    if (dir is null)
        return null;
    // Release wins when both builds exist, even if Debug is newer; pass a path to test a
    // particular build.
    foreach (var config in new[] { "Release", "Debug" })
    {
        var path = Path.Combine(dir.FullName, "src", "Quillorb.Desktop", "bin", config, "net10.0", "Quillorb.dll");
        if (File.Exists(path))
            return path;
    }
    return null;
}
