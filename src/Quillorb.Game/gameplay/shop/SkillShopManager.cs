using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Shop;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The between-wave shop logic: draws three cards by the odds of the coming wave, hands them to the shop
/// screen, waits for the player's choice, then charges the price and applies the upgrade to the hero.
/// </summary>
public partial class SkillShopManager : Component
{
    [Authored] internal HeroController? _hero;
    [Authored] internal HeroUpgrade[] _upgrades = [];
    [Authored] internal Row[] _prob = [];

    private IWalletService? _wallet;
    private readonly List<HeroUpgrade> _t1 = [];
    private readonly List<HeroUpgrade> _t2 = [];
    private readonly List<HeroUpgrade> _t3 = [];

    internal IReadOnlyList<HeroUpgrade> Tier1Pool => _t1;
    internal IReadOnlyList<HeroUpgrade> Tier2Pool => _t2;
    internal IReadOnlyList<HeroUpgrade> Tier3Pool => _t3;

    /// <summary>Sets the offer and the odds table from the shop asset; called by the scene content before the component is created.</summary>
    public void Setup(SkillShopData data, HeroController? hero)
    {
        ArgumentNullException.ThrowIfNull(data);
        _upgrades = data.Upgrades.ToArray();
        _prob = data.Odds.ToArray();
        _hero = hero;
        FillPools();
    }

    protected override void OnCreated() => FillPools();

    protected override void OnStarted() => _wallet = Services.Wallet;

    private void FillPools()
    {
        _t1.Clear();
        _t2.Clear();
        _t3.Clear();
        foreach (var up in _upgrades)
        {
            if (up is null)
                continue;
            switch (up.Tier)
            {
                case UpgradeTier.Tier1: _t1.Add(up); break;
                case UpgradeTier.Tier2: _t2.Add(up); break;
                case UpgradeTier.Tier3: _t3.Add(up); break;
            }
        }
    }

    /// <summary>
    /// Opens the shop before the wave of 0-based index <paramref name="waveIdx"/> (already the coming
    /// wave) and completes once the player chose or skipped and a chosen card was paid and applied.
    /// </summary>
    public async Task ShowAndHandleAsync(int waveIdx)
    {
        var choices = PickThree(waveIdx + 1);
        var tcs = new TaskCompletionSource<HeroUpgrade?>();
        var ui = Services.UI.Get<SkillShopUI>();
        ui.Configure(choices, tcs);
        ui.Show();
        var up = await tcs.Task;
        HandleChoice(up);
    }

    /// <summary>Pays for <paramref name="up"/> and gives it to the hero; a skip (null) or a short purse changes nothing.</summary>
    internal void HandleChoice(HeroUpgrade? up)
    {
        if (up is null)
            return;
        var wallet = _wallet ?? Services.Wallet;
        var hero = _hero ? _hero : HeroController.Instance;
        if (wallet is null || !wallet.TryBuy(up.Price, Currency.Coins))
            return;
        hero?.ApplyUpgrade(up);
    }

    /// <summary>Three cards for the 1-based wave number <paramref name="wave"/>: two by the odds, the third always tier 3.</summary>
    internal HeroUpgrade[] PickThree(int wave)
    {
        var row = RowFor(wave);
        var third = _t3.RandomItem();
        var first = Pick(row);
        var second = Pick(row);
        return [first, second, third];
    }

    /// <summary>The last row in table order whose wave is at most <paramref name="wave"/>.</summary>
    internal Row RowFor(int wave)
    {
        Row? found = null;
        foreach (var r in _prob)
        {
            if (r.Wave <= wave)
                found = r;
        }
        return found ?? throw new InvalidOperationException($"the shop's odds table has no row for wave {wave}");
    }

    internal HeroUpgrade Pick(Row row) => TierOf(row, Rng.Value * 100f) switch
    {
        UpgradeTier.Tier1 => _t1.RandomItem(),
        UpgradeTier.Tier2 => _t2.RandomItem(),
        _ => _t3.RandomItem(),
    };

    /// <summary>The tier a roll <paramref name="v"/> in [0, 100] lands in.</summary>
    internal static UpgradeTier TierOf(Row row, float v) =>
        v < row.Tier1 ? UpgradeTier.Tier1
        : v < row.Tier1 + row.Tier2 ? UpgradeTier.Tier2
        : UpgradeTier.Tier3;
}
