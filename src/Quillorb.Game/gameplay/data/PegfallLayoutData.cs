using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;

namespace Quillorb.Gameplay;

/// <summary>
/// Where the pegs stand: <see cref="PegGrid"/>[column, row], column 0 at the left, row 0 at the top.
/// Stored as one string per row, top row first: 'o' a peg, '.' an empty cell.
/// </summary>
public sealed class PegfallLayoutData
{
    public const int Columns = 13;
    public const int Rows = 11;
    public const char PegChar = 'o';
    public const char EmptyChar = '.';

    private bool[,] _pegGrid = new bool[Columns, Rows];
    private string[]? _storedRows;

    public PegfallLayoutData()
    {
    }

    /// <summary>A layout over <paramref name="grid"/> ([column, row]), kept as given.</summary>
    public PegfallLayoutData(bool[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _pegGrid = grid;
    }

    /// <summary>True where a peg stands. Take the bounds from the array itself.</summary>
    [JsonIgnore] public bool[,] PegGrid => _pegGrid;

    /// <summary>The grid as rows of 'o' and '.', top row first, for the asset file.</summary>
    [JsonInclude, JsonPropertyName("Grid")]
    private string[] GridRows
    {
        get => ToRows(_pegGrid);
        set
        {
            _storedRows = value;
            _pegGrid = FromRowsUnchecked(value ?? []);
        }
    }

    /// <summary>A layout read from rows as written in the asset file; throws when a row is malformed.</summary>
    public static PegfallLayoutData FromRows(params string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var problem = CheckRows(rows, requiredColumns: rows.Length == 0 ? 0 : rows[0].Length, requiredRows: rows.Length);
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(rows));
        }

        return new PegfallLayoutData(FromRowsUnchecked(rows));
    }

    /// <summary>The grid written as rows of 'o' and '.', top row first.</summary>
    public static string[] ToRows(bool[,] grid)
    {
        var columns = grid.GetLength(0);
        var rows = new string[grid.GetLength(1)];
        for (var r = 0; r < rows.Length; r++)
        {
            var chars = new char[columns];
            for (var c = 0; c < columns; c++)
            {
                chars[c] = grid[c, r] ? PegChar : EmptyChar;
            }

            rows[r] = new string(chars);
        }

        return rows;
    }

    internal void Validate(AssetValidationContext context, string path)
    {
        if (_storedRows is null)
        {
            context.Fail(path + ".Grid", $"the peg grid is missing; expected {Rows} rows of {Columns} characters");
            return;
        }

        if (CheckRows(_storedRows, Columns, Rows) is { } problem)
        {
            context.Fail(path + ".Grid", problem);
        }
    }

    private static string? CheckRows(string[] rows, int requiredColumns, int requiredRows)
    {
        var expected = $"expected {requiredRows} rows of {requiredColumns} characters ('{PegChar}' a peg, '{EmptyChar}' empty)";
        if (rows.Length != requiredRows)
        {
            return $"{expected}, got {rows.Length} rows";
        }

        for (var r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            if (row is null || row.Length != requiredColumns)
            {
                return $"{expected}, row {r} has {row?.Length ?? 0} characters";
            }

            var bad = row.IndexOfAnyExcept(PegChar, EmptyChar);
            if (bad >= 0)
            {
                return $"{expected}, row {r} has '{row[bad]}' at column {bad}";
            }
        }

        return null;
    }

    private static bool[,] FromRowsUnchecked(string[] rows)
    {
        var columns = rows.Length == 0 ? 0 : rows.Max(r => r?.Length ?? 0);
        var grid = new bool[columns, rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var row = rows[r] ?? string.Empty;
            for (var c = 0; c < row.Length; c++)
            {
                grid[c, r] = row[c] == PegChar;
            }
        }

        return grid;
    }
}
