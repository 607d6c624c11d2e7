using Quillorb.Engine.Rendering;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The bullet sprites the upgrade assets name ("bullet/penetrate", …). The board content registers its
/// painted sprites here at start-up; an unknown or empty name gives null.
/// </summary>
public static class BulletSprites
{
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    public static void Register(string name, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sprite);
        lock (s_sprites)
            s_sprites[name] = sprite;
    }

    /// <summary>Every registered sprite, copied out.</summary>
    public static Sprite[] All()
    {
        lock (s_sprites)
            return s_sprites.Values.ToArray();
    }

    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (s_sprites)
            return s_sprites.TryGetValue(name, out var sprite) ? sprite : null;
    }
}
