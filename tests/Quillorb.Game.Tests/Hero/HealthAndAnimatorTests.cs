/*
 * Drives a hero built by HeroScene through damage, healing, upgrades and state changes, then
 * compares his health, health bar, popup and animators with exact figures. Each test makes its own
 * scene, so no damage or upgrade carries over from one to the next. Calls that change the hero go
 * through scene.Run; whatever plays over time is read after the scene has been stepped. The
 * expected numbers rest on a hero who starts with 100 health and multipliers of 1.
 */
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Shop;

namespace Quillorb.Game.Tests.Hero;

[Collection(CountedAloneCollection.Name)]
public sealed class HealthAndAnimatorTests
{
    [Fact]
    public void Damage_to_zero_stops_the_battle_then_asks_for_a_revive_once()
    {
        using var scene = new HeroScene();
        // From 100 health, 80 damage leaves 20, so this hit must raise neither the stop nor the
        // revive.
        scene.Run(() => scene.Hero.TakeDamage(80f));
        Assert.Equal(20f, scene.Hero.CurrentHealth);
        Assert.Equal(new[] { "hit" }, scene.Events);

        scene.Run(() => scene.Hero.TakeDamage(30f));
        // The hit before this one takes 30 from 20, which stops at 0 and not at -10. This third
        // hit lands on a hero already at 0 and must add nothing to the events.
        scene.Run(() => scene.Hero.TakeDamage(10f));

        Assert.Equal(0f, scene.Hero.CurrentHealth);
        // The comparison covers order as well as content: three calls give two hits, then the
        // stop, then a single revive request.
        Assert.Equal(new[] { "hit", "hit", "stop False", "revive HeroDeath" }, scene.Events);
        Assert.Equal(0f, scene.Hero.healthSlider!.Value);
        Assert.Equal("0", scene.Hero.healthText!.Text);
    }

    [Fact]
    public void The_built_hero_enters_each_state_of_his_body_and_muzzle_flash_for_the_first_time_without_allocating()
    {
        using var scene = new HeroScene();
        // Starting at -1 makes the check fail if the measurement never runs, as 0 is the passing
        // value.
        long bytes = -1;
        scene.Run(() => bytes = AnimatorEntries.Bytes(scene.Hero._animator!) + AnimatorEntries.Bytes(scene.Hero._gunFXAnimator!));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_damage_popup_shows_the_whole_number_rises_and_is_switched_off_after_a_second()
    {
        using var scene = new HeroScene();
        scene.Run(() => scene.Hero.TakeDamage(12.4f));
        var popup = FindPopup();
        // 12.4 damage reads "-12": the fraction is not shown, though the popup still counts as one
        // whole hit.
        Assert.Equal("-12", popup.Text);
        Assert.Equal(8f, popup.Transform.Position.Z);
        var startY = popup.Transform.Position.Y;
        Assert.Equal(scene.Hero.Transform.Position.Y + 1.2f, startY, 3);

        scene.StepSeconds(0.5f);
        Assert.True(popup.Transform.Position.Y > startY + 1.5f);
        Assert.Equal(1f, popup.Color.A, 2);
        // 0.5 s and 0.52 s make 1.02 s, just past the popup's one second of life.
        scene.StepSeconds(0.52f);
        Assert.False(popup.GameObject.ActiveSelf); // free for the next hit
    }

    [Fact]
    public void The_next_hit_reuses_the_switched_off_popup_and_it_fades_in_rises_and_fades_out_as_the_first_did()
    {
        using var scene = new HeroScene();
        // Deals one hit and records its popup frame by frame, so that two plays can be compared as
        // lists of text.
        List<string> Play(out TextRenderer popup)
        {
            scene.Run(() => scene.Hero.TakeDamage(7f));
            var shown = popup = FindPopup();
            var start = shown.Transform.Position;
            var trace = new List<string>();
            // 65 frames of 1/60 s last about 1.08 s, so the trace runs past the moment the popup
            // is switched off and its last entry starts with "False".
            for (var i = 0; i < 65; i++)
            {
                scene.StepSeconds(1f / 60f);
                // The position is taken relative to where this play began, so the entries compare
                // movement and not the place of the hit.
                trace.Add($"{shown.GameObject.ActiveSelf} {shown.Text} {shown.Color} {shown.Transform.LocalScale.X:0.0000} {shown.Transform.Position - start}");
            }
            return trace;
        }

        var first = Play(out var firstPopup);
        var second = Play(out var secondPopup);
        // Both checks are needed: the same object must come back, and nothing of its first fade,
        // scale or rise may show in the second play.
        Assert.Same(firstPopup, secondPopup);
        Assert.Equal(first, second);
        Assert.StartsWith("False", first[^1]);
    }

    /// <summary>
    /// Single throws unless exactly one text found starts with a minus sign, so call this while one
    /// popup is showing. Inactive objects are not asked for, which is why a hit must come first.
    /// </summary>
    private static TextRenderer FindPopup() =>
        Quillorb.Engine.Objects.GameObject.FindObjectsOfType<TextRenderer>().Single(t => t.Text.StartsWith('-'));

    [Fact]
    public void HealFull_refills_a_dead_hero_and_his_bar_and_damage_counts_again()
    {
        using var scene = new HeroScene();
        scene.Run(() => scene.Hero.TakeDamage(150f));
        scene.Run(scene.Hero.HealFull);

        Assert.Equal(100f, scene.Hero.CurrentHealth);
        Assert.Equal(100f, scene.Hero.healthSlider!.Value);
        Assert.Equal("100", scene.Hero.healthText!.Text);
        // A hit after the heal shows that the hero no longer counts as dead: 100 less 5 gives 95.
        scene.Run(() => scene.Hero.TakeDamage(5f));
        Assert.Equal(95f, scene.Hero.CurrentHealth);
    }

    /// <summary>
    /// First row: 40 damage leaves 60 of 100, a fraction of 0.6; the maximum grows by 0.1 to 110,
    /// and 0.6 of that is 66. In the last row the hero is at 0, and 0 of 150 is still 0, so an
    /// upgrade does not bring him back.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.1f, 66f, 110f)]
    [InlineData(0f, 0.1f, 110f, 110f)]
    [InlineData(100f, 0.5f, 0f, 150f)]
    public void A_health_upgrade_raises_the_maximum_and_keeps_the_fraction(float damage, float percent, float health, float max)
    {
        using var scene = new HeroScene();
        scene.Run(() =>
        {
            scene.Hero.TakeDamage(damage);
            scene.Hero.ApplyUpgrade(new HealthUpgrade { Percent = percent });
        });

        Assert.Equal(health, scene.Hero.CurrentHealth, 3);
        Assert.Equal(max, scene.Hero.MaxHealth, 3);
        Assert.Equal(max, scene.Hero.healthSlider!.MaxValue, 3);
    }

    [Fact]
    public void Upgrades_add_up_and_ResetStatsAndHealth_puts_everything_back()
    {
        using var scene = new HeroScene();
        scene.Run(() =>
        {
            // Two upgrades of 0.1 add to the multiplier rather than compound, giving 1.2 and not
            // 1.21.
            scene.Hero.ApplyUpgrade(new DamageUpgrade { Percent = 0.1f });
            scene.Hero.ApplyUpgrade(new DamageUpgrade { Percent = 0.1f });
            scene.Hero.ApplyUpgrade(new AttackSpeedUpgrade { Percent = 0.25f });
            scene.Hero.ApplyUpgrade(new CritChanceUpgrade { Percent = 0.05f });
            scene.Hero.ApplyUpgrade(new HealthUpgrade { Percent = 0.2f });
        });
        var stats = scene.Hero.Stats;
        Assert.Equal((1.2f, 1.25f, 0.05f, 1.2f), (stats.DamageMultiplier, stats.AttackSpeedMultiplier, stats.CritChance, stats.HealthMultiplier));

        scene.Run(() =>
        {
            // The maximum is 120 by now, so this leaves the hero hurt; the reset has to restore
            // both his health and his maximum to 100.
            scene.Hero.TakeDamage(30f);
            scene.Hero.ResetStatsAndHealth();
        });

        Assert.Equal((1f, 1f, 0f, 1f), (stats.DamageMultiplier, stats.AttackSpeedMultiplier, stats.CritChance, stats.HealthMultiplier));
        Assert.Equal((100f, 100f), (scene.Hero.CurrentHealth, scene.Hero.MaxHealth));
        Assert.Equal(100f, scene.Hero.healthSlider!.MaxValue);
    }

    [Theory]
    [InlineData(HeroState.Walking, 0.5f, "Walk")]
    [InlineData(HeroState.Shooting, 1f, "Shoot")]
    [InlineData(HeroState.GunBack, 1f, "GunBack")]
    [InlineData(HeroState.GunBackInvert, 1f, "GunBackInvert")]
    public void ChangeState_sets_the_speed_and_plays_the_state(HeroState state, float speed, string animatorState)
    {
        using var scene = new HeroScene();
        // A speed that no row expects is set first, so the speed checked below can only come from
        // ChangeState.
        scene.Run(() => scene.Hero.ChangeAnimatorSpeed(1.75f));
        scene.Run(() => scene.Hero.ChangeState(state));
        scene.Road.Host.Step();

        Assert.Equal(speed, scene.Hero._animator!.Speed);
        Assert.Equal(animatorState, scene.Hero._animator.CurrentStateName);
    }

    [Fact]
    public void The_walk_cycle_raises_a_step_on_each_foot_and_a_shot_flashes_the_muzzle()
    {
        using var scene = new HeroScene();
        scene.Run(() => scene.Hero.ChangeState(HeroState.Walking));
        // At half speed the 0.6 s cycle takes 1.2 s: two steps per cycle.
        scene.StepSeconds(1.21f);
        // One full cycle fits into 1.21 s and gives two steps; the range leaves room for one more
        // near the start of the next cycle.
        Assert.InRange(scene.Walks, 2, 3);

        scene.Run(() => scene.Hero.ChangeState(HeroState.Shooting));
        // The shot needs a living target, so the zombie is added before the ammunition is
        // delivered.
        scene.AddZombie(scene.FireX + 9f, 100f);
        scene.Deliver();
        scene.Road.Host.Step();
        Assert.Equal("Shoot", scene.Hero._gunFXAnimator!.CurrentStateName);
        // One load was delivered, so after 0.3 s the flash is hidden and the body is back in Idle
        // although the zombie may still live.
        scene.StepSeconds(0.3f);
        Assert.Equal("Hidden", scene.Hero._gunFXAnimator.CurrentStateName);
        Assert.Equal("Idle", scene.Hero._animator!.CurrentStateName);
    }
}
