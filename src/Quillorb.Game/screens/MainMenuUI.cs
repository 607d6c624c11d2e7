using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>The popup between levels with the start button.</summary>
public sealed class MainMenuUI : PopupUI
{
    [Authored] private Button? _startButton;
    [Authored] private Label? _levelName;

    private Vector3 _heroShootingPosition;

    internal Vector3 HeroShootingPosition => _heroShootingPosition;

    internal void Bind(Button startButton, Label levelName)
    {
        _startButton = startButton;
        _levelName = levelName;
    }

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _startButton?.OnClick.AddListener(() =>
        {
            GameEvents.OnUIButtonClick?.Invoke();
            OnStartButtonClicked();
        });
    }

    public void SetHeroShootPosition(Vector3 position) => _heroShootingPosition = position;

    public void ShowImmediately() => Show();

    public override void Show()
    {
        base.Show();
        UpdateLevelData();
        UIService.Instance.Get<GemsBarUI>().Show();
        UIService.Instance.Get<CoinsBarUI>().Hide();
    }

    public override void Hide()
    {
        UIService.Instance.Get<GemsBarUI>().Hide();
        UIService.Instance.Get<CoinsBarUI>().Show();
        base.Hide();
    }

    public void MoveAndShow() => Show();

    public void MoveAndShoot() => PrepareToFight();

    // The walk to the battle spot and the level start join here with the battle flow.
    public void PrepareToFight()
    {
    }

    public void OnStartButtonClicked()
    {
        MoveAndShoot();
        Hide();
    }

    public void OnBattleButtonClicked()
    {
    }

    public void OnLeftButtonClicked()
    {
    }

    public void OnRightButtonClicked()
    {
    }

    private void UpdateLevelData()
    {
        if (_levelName is not null)
            _levelName.Text = "LEVEL " + Services.Level.LevelNumber.CurrentValue;
    }
}
