using System.Diagnostics;
using Quillorb.Smoke;

// The window smoke test: runs the built desktop game, once under the display it was given (Xvfb in CI)
// taking a screenshot, once with no display at all. Usage: Quillorb.Smoke [path/to/Quillorb.dll]
var game = args.Length > 0 ? Path.GetFullPath(args[0]) : FindGame();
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
    Check("data folder under a file", () => DataFolderUnderAFile(game, work.FullName));
}
finally
{
    try { work.Delete(true); } catch (IOException) { }
}

Console.WriteLine(failures.Count == 0 ? "PASS smoke" : $"FAIL smoke: {string.Join("; ", failures)}");
return failures.Count == 0 ? 0 : 1;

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
    var result = RunGame(game, work, removeDisplay: false, null, ["--screenshot", shot, .. args]);
    if (result.ExitCode != 0)
        return $"exit code {result.ExitCode}, expected 0\n{result.Output}";
    if (!File.Exists(shot))
        return "no screenshot was written";
    var image = PngImage.Read(shot);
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
    var result = RunGame(game, work, removeDisplay: true, null, "--frames", "5");
    if (result.ExitCode != 2)
        return $"exit code {result.ExitCode}, expected 2\n{result.Output}";
    if (!result.Output.Contains("No display available", StringComparison.Ordinal))
        return $"the message does not say 'No display available':\n{result.Output}";
    if (result.Output.Contains("   at ", StringComparison.Ordinal))
        return $"a stack trace was printed:\n{result.Output}";
    return null;
}

// The game plays on without saving, says so on stderr, and ends normally.
static string? DataFolderUnderAFile(string game, string work)
{
    var blocker = Path.Combine(work, "blocker");
    File.WriteAllText(blocker, "a file where the data folder's parent should be");
    var result = RunGame(game, work, removeDisplay: false, Path.Combine(blocker, "data"), ["--frames", "30"]);
    if (result.ExitCode != 0)
        return $"exit code {result.ExitCode}, expected 0\n{result.Output}";
    if (!result.Errors.Contains("playing on without saving", StringComparison.Ordinal))
        return $"stderr does not say 'playing on without saving':\n{result.Output}";
    return null;
}

static (int ExitCode, string Output, string Errors) RunGame(string game, string work, bool removeDisplay, string? dataFolder, params string[] args)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    start.ArgumentList.Add(game);
    foreach (var a in args)
        start.ArgumentList.Add(a);
    // Never touch a real save from a test.
    start.Environment["QUILLORB_DATA_DIR"] = dataFolder ?? Path.Combine(work, "data");
    if (removeDisplay)
    {
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
    }
    using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
    {
        process.Kill(entireProcessTree: true);
        return (-1, "timed out after 2 minutes", "");
    }
    return (process.ExitCode, stdout.Result + stderr.Result, stderr.Result);
}

static string? FindGame()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quillorb.slnx")))
        dir = dir.Parent;
    if (dir is null)
        return null;
    foreach (var config in new[] { "Release", "Debug" })
    {
        var path = Path.Combine(dir.FullName, "src", "Quillorb.Desktop", "bin", config, "net10.0", "Quillorb.dll");
        if (File.Exists(path))
            return path;
    }
    return null;
}
