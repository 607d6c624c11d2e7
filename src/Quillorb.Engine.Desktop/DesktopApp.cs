namespace Quillorb.Engine.Desktop;

/// <summary>
/// Who the desktop host runs, as the program names it: <see cref="Name"/> is the window title, the usage
/// line's program and the user data folder's name; <see cref="DataFolderVariable"/> names an environment
/// variable that, when set, is the data folder itself; the log goes to <see cref="LogFileName"/> in that folder.
/// </summary>
public sealed record DesktopApp(string Name, string? DataFolderVariable, string LogFileName)
{
    public string Name { get; } = !string.IsNullOrWhiteSpace(Name) ? Name : throw new ArgumentException("An app needs a name.", nameof(Name));

    public string LogFileName { get; } = !string.IsNullOrWhiteSpace(LogFileName) && Path.GetFileName(LogFileName) == LogFileName
        ? LogFileName
        : throw new ArgumentException($"The log file name must be a plain file name, not \"{LogFileName}\".", nameof(LogFileName));
}
