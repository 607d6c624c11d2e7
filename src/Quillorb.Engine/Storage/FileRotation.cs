namespace Quillorb.Engine.Storage;

/// <summary>
/// Keeps a file that only grows (the log, analytics) bounded: past its limit it becomes "&lt;name&gt;.1",
/// replacing the previous one, and a fresh file starts. So the current file and one previous one are kept.
/// </summary>
public static class FileRotation
{
    /// <summary>The limit the game's growing files use: a few megabytes each.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>Where the previous file of <paramref name="path"/> is kept.</summary>
    public static string PreviousPath(string path) => path + ".1";

    /// <summary>
    /// Moves <paramref name="path"/> to its <see cref="PreviousPath"/> when adding <paramref name="adding"/> bytes
    /// would take it past <paramref name="maxBytes"/>. Returns whether it moved; a file that cannot be moved
    /// stays where it is (the caller goes on appending rather than lose lines).
    /// </summary>
    public static bool RotateIfFull(string path, long maxBytes, long adding = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length + adding <= maxBytes || file.Length == 0)
                return false;
            File.Move(path, PreviousPath(path), overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
