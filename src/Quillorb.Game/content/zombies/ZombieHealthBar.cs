using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>A zombie's health bar over its head, with the number on the bar so it shows and hides with it.</summary>
internal static class ZombieHealthBar
{
    private static readonly WorldHealthBar.Style s_style = new(
        "HealthCanvas", new Vector2(120f, 24f), Inset: 5f, TextHeight: 44f, FontSize: 38f, Color.FromHex("#E5484D"),
        SortingOrder: -20, MaxValue: 10f, TextOnBar: true, BadgeWidth: 96f);

    internal static (Slider Slider, Label Text) Build(Transform zombie, float height)
        => WorldHealthBar.Build(zombie, new Vector3(0f, height, 0f), s_style);
}
