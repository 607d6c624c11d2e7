using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;

/// <summary>
/// The sorting layers the game draws on, back to front: the backdrop, the engine's default, the peg board,
/// the combat lane above it, effects, and the foreground (banner, damage figures).
/// </summary>
public static class GameLayers
{
    public const int Background = SortingLayers.Background;
    public const int Default = SortingLayers.Default;
    public const int Board = SortingLayers.Default + 10;
    public const int Lane = SortingLayers.Default + 20;
    public const int Effects = SortingLayers.Effects;
    public const int Foreground = SortingLayers.Foreground;

    /// <summary>
    /// Draws the particle effect on <paramref name="go"/> on the effects layer at <paramref name="order"/>:
    /// through the effect, since a template's has no renderer yet (its copies add one when created).
    /// </summary>
    public static void SortEffect(GameObject go, int order)
        => go.GetComponent<ParticleEffect>()?.SetRendererSorting(Effects, order);

    /// <summary>Names the game's own layers for the engine; the engine's are named already.</summary>
    public static void Register()
    {
        SortingLayers.Register("Board", Board);
        SortingLayers.Register("Lane", Lane);
    }
}
