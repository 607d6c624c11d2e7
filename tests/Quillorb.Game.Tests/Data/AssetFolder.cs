/*
 * Creates a uniquely named folder under the system temp path, lets tests write JSON files into it
 * through chainable With calls, and deletes it with its contents on Dispose, ignoring an
 * IOException.
 */
namespace Quillorb.Game.Tests.Data;

/// <summary>A temporary folder of asset files, deleted when disposed.</summary>
internal sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillorb-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public AssetFolder With(string name, string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Path, name + ".json"), json);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
