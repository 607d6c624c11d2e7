using System.Globalization;

namespace Quillorb.Engine.Assets;

/// <summary>Collects the problems an <see cref="IAssetValidator"/> finds in one asset file.</summary>
public sealed class AssetValidationContext
{
    private const int MaxListed = 3;

    private readonly List<(string Field, string Message)> _failures = [];

    /// <summary>A context for checks of <paramref name="filePath"/> made outside a load, such as checks across assets.</summary>
    public AssetValidationContext(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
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

    /// <summary>Reports <paramref name="fieldPath"/> unless <paramref name="value"/> is a finite number of at least <paramref name="min"/>.</summary>
    public void AtLeast(string fieldPath, float value, float min)
    {
        if (!float.IsFinite(value) || value < min)
        {
            Fail(fieldPath, $"must be at least {Format(min)}, got {Format(value)}");
        }
    }

    /// <summary>Reports <paramref name="fieldPath"/> unless <paramref name="value"/> is at least <paramref name="min"/>.</summary>
    public void AtLeast(string fieldPath, int value, int min)
    {
        if (value < min)
        {
            Fail(fieldPath, $"must be at least {Format(min)}, got {Format(value)}");
        }
    }

    /// <summary>Reports <paramref name="fieldPath"/> unless <paramref name="value"/> is a finite number above <paramref name="min"/>.</summary>
    public void Above(string fieldPath, float value, float min)
    {
        if (!float.IsFinite(value) || value <= min)
        {
            Fail(fieldPath, $"must be above {Format(min)}, got {Format(value)}");
        }
    }

    /// <summary>Reports <paramref name="fieldPath"/> unless <paramref name="value"/> lies in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public void InRange(string fieldPath, float value, float min, float max)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            Fail(fieldPath, $"must be in {Format(min)}..{Format(max)}, got {Format(value)}");
        }
    }

    /// <summary>Reports <paramref name="fieldPath"/> unless <paramref name="value"/> lies in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public void InRange(string fieldPath, int value, int min, int max)
    {
        if (value < min || value > max)
        {
            Fail(fieldPath, $"must be in {Format(min)}..{Format(max)}, got {Format(value)}");
        }
    }

    /// <summary>Reports <paramref name="fieldPath"/> when <paramref name="value"/> is not one of <typeparamref name="T"/>'s named values.</summary>
    public void Defined<T>(string fieldPath, T value)
        where T : struct, Enum
    {
        if (!Enum.IsDefined(value))
        {
            Fail(fieldPath, $"must be one of {string.Join(", ", Enum.GetNames<T>())}, got {Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Throws the <see cref="AssetException"/> of every problem reported so far; does nothing when there is none.</summary>
    public void ThrowIfFailed()
    {
        if (ToException() is { } failure)
        {
            throw failure;
        }
    }

    internal AssetException? ToException()
    {
        if (_failures.Count == 0)
        {
            return null;
        }

        // One line however broken the file: the first few problems, then how many more there are.
        var first = _failures[0];
        var problem = first.Message + string.Concat(_failures.Skip(1).Take(MaxListed - 1).Select(f => $"; field {f.Field}: {f.Message}"));
        if (_failures.Count > MaxListed)
        {
            problem += $"; and {_failures.Count - MaxListed} more";
        }

        return new AssetException(FilePath, first.Field, problem);
    }
}
