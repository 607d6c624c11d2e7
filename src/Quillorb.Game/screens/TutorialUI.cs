using System.Numerics;
using Quillorb.Engine.Objects;

/// <summary>The first-level tutorial: four steps, each shown once at its moment.</summary>
public sealed class TutorialUI : ScreenUI
{
    public enum Step
    {
        Start = 0,
        Shop = 1,
        Boost = 2,
        End = 3,
    }

    [Authored] private GameObject[] _tutorialStepViews = [];

    private int _currentStep;

    public bool IsPassed => _currentStep >= _tutorialStepViews.Length;

    public void InitialStep()
    {
    }

    public void StepShop()
    {
    }

    public void StepBoost()
    {
    }

    public void StepDragUpgrade(Transform boost, Transform target)
    {
    }

    public Vector2 WorldToCanvasPosition(Vector3 worldPosition) => Vector2.Zero;

    public override void Hide() => base.Hide();
}
