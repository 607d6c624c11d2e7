/*
 * Counts the calls that reach views and popups, and builds the templates that carry them.
 * TestTemplates.Make creates a bare screen, and WithViews puts two TestViews on it. The tests hand
 * these to a service and read the counters from the screens it gives back.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Screens;

// Small screens and a view that record what the framework does to them.
internal sealed class TestView : Component, IViewUI
{
    public int Shows;
    public int Hides;
    public int Rewinds;

    /// <summary>
    /// WithViews sets this on the template, and the tests expect the same number from the service's
    /// screen, so it has to carry over.
    /// </summary>
    [Authored] public float ViewDuration = 1f;
    [Authored] public bool Ignore;

    public float Delay => 0f;

    public float Duration => ViewDuration;

    public bool IgnoreDuration => Ignore;

    public void Show() => Shows++;

    public void Hide() => Hides++;

    public void Rewind() => Rewinds++;
}

internal class TestPopupA : PopupUI
{
    public int InitCalls;
    public int CreatedCalls;
    public bool CreatedBeforeInit;

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        InitCalls++;
        // Read once, during Init, so an OnCreated that comes later leaves it false.
        CreatedBeforeInit = CreatedCalls > 0;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        CreatedCalls++;
    }

    internal IViewUI[] Views => _views;
}

internal sealed class TestPopupB : PopupUI
{
}

internal sealed class TestScreen : ScreenUI
{
}

internal static class TestTemplates
{
    public static T Make<T>(string name, bool active = true) where T : BaseCanvasUI, new()
    {
        var (root, screen) = UiKit.Screen<T>(name);
        root.SetActive(active);
        return screen;
    }

    /// <summary>A screen template with a view on its root and one on an inactive child.</summary>
    public static T WithViews<T>(string name, bool active = true) where T : BaseCanvasUI, new()
    {
        var screen = Make<T>(name, active);
        screen.GameObject.AddComponent<TestView>();
        var child = GameObject.CreateUi("Hidden part", screen.Transform);
        // Longer than the root view's default of 1, so a screen's longest duration shows whether
        // the hidden child was counted.
        child.AddComponent<TestView>().ViewDuration = 2.5f;
        child.SetActive(false);
        return screen;
    }
}
