/// <summary>The sprites of a skill card, by name; the art toolkit draws and resolves them.</summary>
public sealed class SkillCardVisual
{
    public string? Background;
    public string? IconBackground;
    public string? Icon;
}
