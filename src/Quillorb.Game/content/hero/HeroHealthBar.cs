using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>The hero's health bar over his head, with the number above the bar.</summary>
internal static class HeroHealthBar
{
    internal static readonly Vector3 Offset = new(0.1f, 2.3f, 0f);

    private static readonly WorldHealthBar.Style s_style = new(
        "HeroHealthCanvas", new Vector2(180f, 30f), Inset: 6f, TextHeight: 54f, FontSize: 46f, UiArt.PrimaryColor,
        SortingOrder: -10, MaxValue: 100f, TextOnBar: false, BadgeWidth: 120f);

    internal static (Slider Slider, Label Text) Build(Transform hero) => WorldHealthBar.Build(hero, Offset, s_style);
}
