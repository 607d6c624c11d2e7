using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>Lays out a level's pegs from its grid: column 0 at the left of <c>_origin</c>, row 0 at its top.</summary>
public sealed class PegfallBuilder : Component
{
    [Authored] internal GameObject? _pegPrefab;
    [Authored] internal Vector2 _cellSize = new(0.7f, 0.7f);
    [Authored] internal Vector3 _origin;

    /// <summary>Instantiates one peg per set cell as children of this builder; removes nothing.</summary>
    public void BuildLevel(PegfallLayoutData layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var grid = layout.PegGrid;
        var columns = grid.GetLength(0);
        var rows = grid.GetLength(1);
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                if (!grid[i, j])
                    continue;
                if (_pegPrefab is null)
                    throw new InvalidOperationException($"{nameof(PegfallBuilder)} on \"{GameObject.Name}\" has no peg template.");
                var position = new Vector3(_origin.X + _cellSize.X * i, _origin.Y - _cellSize.Y * j, _origin.Z);
                GameObject.Instantiate(_pegPrefab, position, 0f, Transform);
            }
        }
    }
}
