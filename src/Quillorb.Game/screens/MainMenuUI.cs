using System.Numerics;
using Quillorb.Engine.UI;

/// <summary>The popup between levels with the start button.</summary>
public sealed class MainMenuUI : PopupUI
{
    private Vector3 _heroShootingPosition;

    public override void Init(Canvas canvas) => base.Init(canvas);

    public void SetHeroShootPosition(Vector3 position) => _heroShootingPosition = position;

    public void ShowImmediately() => Show();

    public override void Show() => base.Show();

    public override void Hide() => base.Hide();

    public void MoveAndShow() => Show();

    public void MoveAndShoot() => PrepareToFight();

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
}
