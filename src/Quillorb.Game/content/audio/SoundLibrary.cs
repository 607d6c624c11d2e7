using Quillorb.Engine.Audio;

/// <summary>
/// The game's synthesized sounds by the names the sound configuration uses ("sfx/peg", "music/main").
/// Each is made once per run, on first use, and shared by every engine after that.
/// </summary>
public static class SoundLibrary
{
    // Every clip is scaled to this peak, so the configured volumes alone balance them.
    public const float Peak = 0.8f;

    private static readonly Dictionary<string, Func<AudioClip[]>> s_recipes = new(StringComparer.Ordinal)
    {
        ["sfx/click"] = One(SfxRecipes.Click),
        ["sfx/toggle"] = One(SfxRecipes.Toggle),
        ["sfx/win"] = One(SfxRecipes.Win),
        ["sfx/lose"] = One(SfxRecipes.Lose),
        ["sfx/revive"] = One(SfxRecipes.Revive),
        ["sfx/show-stats"] = One(SfxRecipes.ShowStats),
        ["sfx/peg"] = SfxRecipes.PegVariants,
        ["sfx/throw"] = One(SfxRecipes.Throw),
        ["sfx/multi-zone"] = One(SfxRecipes.MultiZone),
        ["sfx/hero-walk"] = One(SfxRecipes.HeroWalk),
        ["sfx/hero-shoot"] = One(SfxRecipes.HeroShoot),
        ["sfx/hero-hit"] = One(SfxRecipes.HeroHit),
        ["sfx/hero-death"] = One(SfxRecipes.HeroDeath),
        ["sfx/enemy-walk"] = One(SfxRecipes.EnemyWalk),
        ["sfx/enemy-throw"] = One(SfxRecipes.EnemyThrow),
        ["sfx/enemy-attack"] = One(SfxRecipes.EnemyAttack),
        ["sfx/enemy-hit"] = One(SfxRecipes.EnemyHit),
        ["sfx/enemy-death"] = One(SfxRecipes.EnemyDeath),
        ["sfx/coin"] = One(SfxRecipes.Coin),
        ["sfx/upgrade-drop"] = One(SfxRecipes.UpgradeDrop),
        ["sfx/electric"] = One(SfxRecipes.Electric),
        ["sfx/suck-in"] = One(SfxRecipes.SuckIn),
        ["sfx/suck-out"] = One(SfxRecipes.SuckOut),
        ["sfx/shop-refresh"] = One(SfxRecipes.ShopRefresh),
        ["sfx/purchase"] = One(SfxRecipes.Purchase),
        ["sfx/purchase-fail"] = One(SfxRecipes.PurchaseFail),
        [AudioTemplates.Music] = One(MusicRecipe.Build),
    };

    // One lazy per name, so different sounds can be made at the same time on different threads.
    private static readonly Dictionary<string, Lazy<AudioClip[]>> s_made = s_recipes.ToDictionary(
        static kv => kv.Key, static kv => new Lazy<AudioClip[]>(kv.Value, LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    /// <summary>Every name a clip can be asked for.</summary>
    public static IEnumerable<string> Names => s_recipes.Keys;

    /// <summary>The clips of <paramref name="name"/>: one, or a few variants to pick from per play.</summary>
    /// <exception cref="ArgumentException">No sound has that name.</exception>
    public static IReadOnlyList<AudioClip> Clips(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!s_made.TryGetValue(name, out var made))
            throw new ArgumentException($"No sound is called \"{name}\".", nameof(name));
        return made.Value;
    }

    /// <summary>
    /// Starts making every sound on the thread pool, longest first, so that the first ask for one finds it
    /// made or nearly made; a sound asked for before its turn is made by the asker. Returns at once.
    /// </summary>
    public static void PrepareAll()
    {
        foreach (var made in s_made.Values.OrderBy(static m => m == s_made[AudioTemplates.Music] ? 0 : 1))
            ThreadPool.QueueUserWorkItem(static m => Make(m), made, preferLocal: false);
    }

    private static void Make(Lazy<AudioClip[]> made)
    {
        try
        {
            _ = made.Value;
        }
        catch (Exception)
        {
            // The lazy keeps the failure: whoever asks for this sound gets it, on the game's thread.
        }
    }

    /// <summary>The first clip of <paramref name="name"/>.</summary>
    public static AudioClip Clip(string name) => Clips(name)[0];

    private static Func<AudioClip[]> One(Func<AudioClip> recipe) => () => [recipe()];
}
