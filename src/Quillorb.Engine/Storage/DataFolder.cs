namespace Quillorb.Engine.Storage;

/// <summary>Finds the per-user folder where the save and the log live.</summary>
public static class DataFolder
{
    /// <summary>
    /// Called by the host at start-up. Returns the data folder for <paramref name="appName"/> and creates it:
    /// the folder the environment variable <paramref name="overrideVariable"/> names, when it is given and set
    /// (tests and CI set it); else <c>$XDG_DATA_HOME/appName</c> or <c>~/.local/share/appName</c> on Linux,
    /// <c>%APPDATA%/appName</c> on Windows, <c>~/Library/Application Support/appName</c> on macOS.
    /// </summary>
    public static string Resolve(string appName, string? overrideVariable)
    {
        var folder = Find(appName, overrideVariable);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The data folder <see cref="Resolve"/> would create, without touching the disk.</summary>
    public static string Find(string appName, string? overrideVariable)
    {
        var platform = OperatingSystem.IsWindows() ? DataPlatform.Windows
            : OperatingSystem.IsMacOS() ? DataPlatform.MacOS
            : DataPlatform.Unix;
        return Locate(appName, overrideVariable, platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal enum DataPlatform
    {
        Unix,
        Windows,
        MacOS,
    }

    // Pure so the rules can be tested for every platform without touching the process environment.
    internal static string Locate(string appName, string? overrideVariable, DataPlatform platform, Func<string, string?> environment, string home, string appData)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        var overridden = string.IsNullOrEmpty(overrideVariable) ? null : environment(overrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        switch (platform)
        {
            case DataPlatform.Windows:
                return Path.Combine(appData, appName);
            case DataPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", appName);
            default:
                // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, appName)
                    : Path.Combine(home, ".local", "share", appName);
        }
    }
}
