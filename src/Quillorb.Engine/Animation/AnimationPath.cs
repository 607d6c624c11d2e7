using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>Resolves slash-separated child paths ("Body/Arm") below a transform.</summary>
public static class AnimationPath
{
    /// <summary>The transform at <paramref name="path"/> below <paramref name="root"/> ("" = root), or null.</summary>
    public static Transform? Resolve(Transform root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (string.IsNullOrEmpty(path))
            return root;
        var node = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Find(part);
            if (node is null)
                return null;
        }
        return node;
    }
}
