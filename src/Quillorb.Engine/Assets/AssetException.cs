namespace Quillorb.Engine.Assets;

/// <summary>A designer asset could not be used. The message names the file, the field and what was wrong.</summary>
public sealed class AssetException : Exception
{
    /// <summary>Creates the exception for <paramref name="filePath"/> and, when known, the JSON path of the field.</summary>
    public AssetException(string filePath, string? fieldPath, string problem, Exception? inner = null)
        : base(BuildMessage(filePath, fieldPath, problem), inner)
    {
        FilePath = filePath;
        FieldPath = fieldPath;
        Problem = problem;
    }

    /// <summary>The asset file at fault.</summary>
    public string FilePath { get; }

    /// <summary>The field at fault, as a JSON path (<c>$.Levels[3].Waves</c>) or a dotted name; null when it is the file as a whole.</summary>
    public string? FieldPath { get; }

    /// <summary>What was wrong, without the file and field.</summary>
    public string Problem { get; }

    private static string BuildMessage(string filePath, string? fieldPath, string problem) =>
        fieldPath is null
            ? $"Asset '{filePath}': {problem}"
            : $"Asset '{filePath}', field {fieldPath}: {problem}";
}
