using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

/// <summary>The world-space damage number shown over a hit character: bold, outlined, above the lane.</summary>
internal static class DamagePopupTemplate
{
    internal static TextRenderer Build(string name, float size, Color color, Color outline)
    {
        var template = GameObject.CreateTemplate(name);
        var text = template.AddComponent<TextRenderer>();
        text.Size = size;
        text.FontStyle = FontStyle.Bold;
        text.Color = color;
        text.OutlineColor = outline;
        text.OutlineWidth = 0.07f;
        text.Alignment = TextAlignment.MiddleCenter;
        text.SortingLayerId = GameLayers.Foreground;
        text.SortingOrder = 30;
        return text;
    }
}
