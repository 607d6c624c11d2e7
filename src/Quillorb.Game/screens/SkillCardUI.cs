using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Shop;

/// <summary>One card of the skill shop: an upgrade's title, power and price, and its buy button.</summary>
public sealed class SkillCardUI : Component
{
    [Authored] private Label? _title;
    [Authored] private Label? _powerLevel;
    [Authored] private Label? _price;
    [Authored] private Button? _button;

    private HeroUpgrade? _upgrade;

    public Button? Button => _button;

    public HeroUpgrade? Upgrade => _upgrade;

    internal void Bind(Label title, Label powerLevel, Label price, Button button)
    {
        _title = title;
        _powerLevel = powerLevel;
        _price = price;
        _button = button;
    }

    public void Init(HeroUpgrade upgrade)
    {
        _upgrade = upgrade;
        if (_title is not null)
            _title.Text = upgrade.Title;
        if (_powerLevel is not null)
        {
            _powerLevel.Text = upgrade.PowerLevel;
            _powerLevel.GameObject.SetActive(upgrade.PowerLevel.Length > 0);
        }
        if (_price is not null)
            _price.Text = Invariant.Format("{0}", upgrade.Price);
    }
}
