/*
 * Holds the ordered level list and checks it by handing each level its own JSON path to report
 * under.
 */
using Quillorb.Engine.Assets;
using Quillorb.Gameplay;

/// <summary>The levels in play order.</summary>
public sealed class LevelContainer : Config, IAssetValidator
{
    public List<LevelData> Levels = [];

    public override void Init()
    {
    }

    public void Validate(AssetValidationContext context)
    {
        if (Levels is null || Levels.Count == 0)
        {
            context.Fail("$.Levels", "the level list is empty; at least one level is needed");
            // Stops here because the loop below would dereference a null list.
            return;
        }

        for (var i = 0; i < Levels.Count; i++)
        {
            var path = $"$.Levels[{i}]";
            if (Levels[i] is { } level)
            {
                // The path places the level's problems in the file: the third level reports under
                // "$.Levels[2]".
                level.Validate(context, path);
            }
            else
            {
                context.Fail(path, "a level is null");
            }
        }
    }
}
