namespace Quillorb.Engine.Assets;

/// <summary>Collects the problems an <see cref="IAssetValidator"/> finds in one asset file.</summary>
public sealed class AssetValidationContext
{
    private readonly List<(string Field, string Message)> _failures = [];

    internal AssetValidationContext(string filePath)
    {
        FilePath = filePath;
    }

    /// <summary>The asset file being validated.</summary>
    public string FilePath { get; }

    /// <summary>Whether any problem has been reported.</summary>
    public bool HasFailures => _failures.Count > 0;

    /// <summary>
    /// Reports that <paramref name="fieldPath"/> (e.g. <c>Layout.Grid</c>) is wrong, saying how
    /// (e.g. "expected 11 rows of 13 characters, got 12"). Validation goes on so every problem is reported at once.
    /// </summary>
    public void Fail(string fieldPath, string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldPath);
        ArgumentException.ThrowIfNullOrEmpty(message);
        _failures.Add((fieldPath, message));
    }

    internal AssetException? ToException()
    {
        if (_failures.Count == 0)
        {
            return null;
        }

        var first = _failures[0];
        var problem = _failures.Count == 1
            ? first.Message
            : first.Message + string.Concat(_failures.Skip(1).Select(f => $"; field {f.Field}: {f.Message}"));
        return new AssetException(FilePath, first.Field, problem);
    }
}
