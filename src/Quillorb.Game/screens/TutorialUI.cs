using System.Numerics;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Engine.UI;

/// <summary>The first-level tutorial: four steps, each shown once at its moment, closed by a tap after a short lock.</summary>
public sealed class TutorialUI : ScreenUI
{
    public enum Step
    {
        Start = 0,
        Shop = 1,
        Boost = 2,
        End = 3,
    }

    [Authored] private GameObject? _tapToContinue;
    [Authored] private GameObject? _blocker;
    [Authored] private GameObject[] _tutorialStepViews = [];
    [Authored] private float _closeInterval = 2f;

    private int _currentStep;
    private float _currentTime;

    public bool IsPassed => _currentStep >= _tutorialStepViews.Length;

    internal int CurrentStep => _currentStep;

    internal void Bind(GameObject tapToContinue, GameObject blocker, GameObject[] stepViews)
    {
        _tapToContinue = tapToContinue;
        _blocker = blocker;
        _tutorialStepViews = stepViews;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var view in _tutorialStepViews)
            view.SetActive(false);
    }

    public void InitialStep()
    {
        if (_currentStep <= (int)Step.Start)
            ShowStep(Step.Start);
    }

    public void StepShop()
    {
        if (_currentStep <= (int)Step.Shop)
            ShowStep(Step.Shop);
    }

    public void StepBoost()
    {
        if (_currentStep <= (int)Step.Boost)
            ShowStep(Step.Boost);
    }

    public void StepDragUpgrade(Transform boost, Transform target)
    {
        if (_currentStep <= (int)Step.End)
            ShowStep(Step.End);
    }

    public Vector2 WorldToCanvasPosition(Vector3 worldPosition)
    {
        var camera = Camera.Main;
        var screen = camera is null ? new Vector2(worldPosition.X, worldPosition.Y) : ToVector2(camera.WorldToScreenPoint(worldPosition));
        return _canvas is null ? screen : Canvas.ScreenPointToLocalPoint(_canvas.RectTransform, screen);
    }

    public override void Hide()
    {
        if ((uint)_currentStep < (uint)_tutorialStepViews.Length)
            _tutorialStepViews[_currentStep].SetActive(false);
        _currentStep++;
        base.Hide();
    }

    protected override void OnUpdate()
    {
        if (_currentTime >= _closeInterval)
        {
            _blocker?.SetActive(false);
            _tapToContinue?.SetActive(true);
            if (GameInput.GetMouseButtonDown(0))
            {
                Hide();
                return;
            }
        }
        _currentTime += GameTime.DeltaTime;
    }

    private void ShowStep(Step step)
    {
        _currentTime = 0f;
        _tapToContinue?.SetActive(false);
        _blocker?.SetActive(true);
        _currentStep = (int)step;
        if ((uint)_currentStep < (uint)_tutorialStepViews.Length)
            _tutorialStepViews[_currentStep].SetActive(true);
        Show();
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
