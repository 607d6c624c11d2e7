using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

/// <summary>
/// The background template of each biome, built by code: a still sky and four scrolling layers (clouds,
/// far, middle, ground) on the Background sorting layer, the ground's top edge at y 10 where the lane's
/// walkers stand. Tiles are <see cref="TileWidth"/> wide with their centres at x 0 and x 16, so the two
/// always cover x −8..8 while they leap-frog.
/// </summary>
public static class BiomeLibrary
{
    /// <summary>Width of every layer's tile in world units.</summary>
    public const float TileWidth = 16f;

    /// <summary>World y of the ground line the hero and the zombies stand on.</summary>
    public const float GroundY = 10f;

    // A hair of overlap so neighbouring tiles never show a hairline gap when their edges fall between pixels.
    private const float TileOverlap = 1.004f;

    private static readonly object s_gate = new();
    // Painting needs no engine, so it may run on any thread: one lazy per biome, made once, in the order the
    // splash builds the templates.
    private static readonly Lazy<BiomeArt>[] s_art =
    [
        new(static () => ForestArt.Build(TileWidth), LazyThreadSafetyMode.ExecutionAndPublication),
        new(static () => CityArt.Build(TileWidth), LazyThreadSafetyMode.ExecutionAndPublication),
        new(static () => SandArt.Build(TileWidth), LazyThreadSafetyMode.ExecutionAndPublication),
    ];
    private static readonly ParallaxManager?[] s_templates = new ParallaxManager?[3];

    /// <summary>The template of <paramref name="biom"/> (built once, then shared); instantiate it, don't change it.</summary>
    public static ParallaxManager Template(BiomType biom)
    {
        var index = IndexOf(biom);
        if (index < 0)
            throw new ArgumentOutOfRangeException(nameof(biom), biom, "A background exists for Forest, City and Sand only.");
        lock (s_gate)
        {
            if (s_templates[index] is { } cached && cached)
                return cached;
            var template = Build(biom, s_art[index].Value);
            s_templates[index] = template;
            return template;
        }
    }

    /// <summary>Starts painting every biome's art on the thread pool; returns at once.</summary>
    public static void PaintArtAhead()
    {
        // One worker a biome: painted one after another they kept the splash waiting three times as long, through
        // more collections, for the sake of one large canvas instead of three.
        foreach (var art in s_art)
        {
            // A failure stays in the lazy for the game's thread to meet when it builds the template.
            StartupPreparation.Queue(() => _ = art.Value);
        }
    }

    /// <summary>True once the art of <paramref name="biom"/> is painted, so its template builds without painting.</summary>
    public static bool IsArtPainted(BiomType biom) => IndexOf(biom) is >= 0 and var index && s_art[index].IsValueCreated;

    // A switch, not a dictionary keyed by the enum: the splash asks every frame from its first, while the launch's
    // compiling keeps the type loader busy, and the dictionary's first lookup made the enum's comparer there.
    private static int IndexOf(BiomType biom) => biom switch
    {
        BiomType.Forest => 0,
        BiomType.City => 1,
        BiomType.Sand => 2,
        _ => -1,
    };

    private static ParallaxManager Build(BiomType biom, BiomeArt art)
    {
        var root = GameObject.CreateTemplate($"Background {biom}");
        var manager = root.AddComponent<ParallaxManager>();

        var sky = GameObject.CreateChild("Sky", root.Transform);
        sky.Transform.LocalPosition = new Vector3(0f, art.SkyBottomY, 0f);
        AddRenderer(sky, art.Sky, 0);

        var layers = new ParallaxLayer[art.Layers.Count];
        for (var i = 0; i < layers.Length; i++)
        {
            var layerArt = art.Layers[i];
            var layerObject = GameObject.CreateChild(layerArt.Name, root.Transform);
            var layer = layerObject.AddComponent<ParallaxLayer>();
            layer.Speed = layerArt.Speed;
            layer.Width = TileWidth;
            for (var t = 0; t < 2; t++)
            {
                var tile = GameObject.CreateChild(t == 0 ? "Tile A" : "Tile B", layerObject.Transform);
                tile.Transform.LocalPosition = new Vector3(t * TileWidth, layerArt.BottomY, 0f);
                tile.Transform.LocalScale = new Vector3(TileOverlap, 1f, 1f);
                AddRenderer(tile, layerArt.Tile, layerArt.Order);
            }
            layers[i] = layer;
        }
        manager.Configure(biom, layers);
        return manager;
    }

    private static void AddRenderer(GameObject go, Sprite sprite, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerId = GameLayers.Background;
        renderer.SortingOrder = order;
    }
}
