/*
 * Checks that a file is either replaced whole or left as it was. Each test hands AtomicFile.Write
 * a callback that fills the stream, and two of them throw after some bytes are written. The
 * exception must reach the caller, and the folder listing must show no leftover temporary file.
 */
using Quillorb.Engine.Storage;

namespace Quillorb.Engine.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_no_temporary_one()
    {
        using var folder = new TempFolder();
        var path = folder.File("shot.png");
        File.WriteAllText(path, "old picture");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half a new"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old picture", File.ReadAllText(path));
        Assert.Equal(["shot.png"], folder.FileNames());
    }

    [Fact]
    public void A_write_that_fails_before_the_first_picture_leaves_nothing()
    {
        using var folder = new TempFolder();
        // The "new" folder does not exist yet. Write creates it before calling back, and it stays
        // after the failure; otherwise GetFiles below would throw.
        var path = Path.Combine(folder.Path, "new", "shot.png");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half"u8);
            throw new IOException("killed");
        }));

        Assert.False(File.Exists(path));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "new")));
    }

    [Fact]
    public void A_whole_write_replaces_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("shot.png");
        File.WriteAllText(path, "old");

        AtomicFile.Write(path, stream => stream.Write("new picture"u8));

        Assert.Equal("new picture", File.ReadAllText(path));
        // The exact listing also proves that a successful write leaves no second file behind.
        Assert.Equal(["shot.png"], folder.FileNames());
    }
}
