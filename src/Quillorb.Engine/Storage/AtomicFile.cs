namespace Quillorb.Engine.Storage;

/// <summary>Writes a file so that it is seen whole or not at all, even when the process is killed halfway.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Runs <paramref name="write"/> on a hidden temporary file beside <paramref name="path"/>, flushes it to
    /// disk and then moves it over <paramref name="path"/>. If anything fails the temporary file is removed,
    /// the old file (if any) is left as it was, and the exception propagates. The temporary file is named
    /// <c>&lt;file name&gt;.&lt;32 hex digits&gt;.tmp</c>, so what a killed write leaves behind can be recognised.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        // Same folder, so the move stays on one file system and is a rename.
        var temp = Path.Combine(folder, $"{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
