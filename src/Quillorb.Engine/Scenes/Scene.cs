using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Scenes;

/// <summary>A loaded scene: a build index, a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>Index in the build list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>True from the end of its load until its unload begins.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The root objects, in order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public override string ToString() => $"{Name} ({BuildIndex})";
}
