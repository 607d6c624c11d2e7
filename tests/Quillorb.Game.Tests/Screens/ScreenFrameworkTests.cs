/*
 * Checks how a UIService built from screen templates names, stacks, finds and hides its screens,
 * how its count of open popups follows shows and hides, and how a screen drives its views. Each
 * test passes Build a function that makes the templates, takes screens from the returned service
 * with Get, and shows or hides them inside _scene.Run. xUnit makes a new instance of the class for
 * each test case, so no case sees another's _scene, and Dispose ends it.
 */
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Screens;

public sealed class ScreenFrameworkTests : IDisposable
{
    private readonly BareScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Takes a function rather than a finished array, so that the templates are made inside
    /// _scene.Run along with the service and not before it. The local carries the result out, which
    /// relies on Run having called the action by the time it returns.
    /// </summary>
    private UIService Build(Func<BaseCanvasUI[]> content)
    {
        UIService? service = null;
        _scene.Run(() => service = UiScene.CreateService(content()));
        return service!;
    }

    /// <summary>
    /// Keeps only the info messages that start with UI and a quote, in the order logged, so other
    /// info lines don't upset the comparisons.
    /// </summary>
    private static List<string> Registered(LogCapture log) =>
        log.MessagesAt(LogLevel.Info).Where(m => m.StartsWith("UI \"", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Three_templates_give_three_hidden_screens_under_named_canvases_in_order()
    {
        // Opened before Build, because the registration lines are written while the service is
        // being created.
        using var log = new LogCapture();
        var service = Build(() => [TestTemplates.Make<TestPopupA>("A"), TestTemplates.Make<TestPopupB>("B"), TestTemplates.Make<TestScreen>("C")]);

        // The log names the class while the game object keeps the template's name, so the template
        // "A" is logged as TestPopupA.
        Assert.Equal(["UI \"TestPopupA\" screen registered.", "UI \"TestPopupB\" screen registered.", "UI \"TestScreen\" screen registered."], Registered(log));
        BaseCanvasUI[] screens = [service.Get<TestPopupA>(), service.Get<TestPopupB>(), service.Get<TestScreen>()];
        for (var i = 0; i < screens.Length; i++)
        {
            var screen = screens[i];
            var canvas = screen.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
            Assert.Equal(new[] { "A", "B", "C" }[i], screen.GameObject.Name);
            Assert.Equal(screen.GameObject.Name + " Canvas", canvas.GameObject.Name);
            // The sorting order is the template's place in the array: A gets 0, B gets 1 and C
            // gets 2.
            Assert.Equal(i, canvas.SortingOrder);
            Assert.NotNull(canvas.GameObject.GetComponent<CanvasScaler>());
            Assert.Same(service.UICamera, canvas.WorldCamera);
            Assert.False(screen.ActiveSelf());
        }
        Assert.Same(service, UIService.Instance);
    }

    [Fact]
    public void Get_throws_for_an_unregistered_class_for_a_base_class_and_with_no_content()
    {
        var service = Build(() => [TestTemplates.Make<TestPopupA>("A")]);
        Assert.ThrowsAny<Exception>(() => service.Get<TestPopupB>());
        // TestPopupA is a PopupUI and is registered, yet asking for the base class still throws:
        // the lookup goes by the exact class.
        Assert.ThrowsAny<Exception>(() => service.Get<PopupUI>());
        Assert.ThrowsAny<Exception>(() => service.Get<BaseCanvasUI>());

        // Creating a service from no templates succeeds; it is the lookup that throws.
        var empty = Build(() => []);
        Assert.ThrowsAny<Exception>(() => empty.Get<TestPopupA>());
    }

    [Fact]
    public void A_second_template_of_one_class_replaces_the_first_which_stays_hidden()
    {
        using var log = new LogCapture();
        var service = Build(() => [TestTemplates.Make<TestPopupB>("First"), TestTemplates.Make<TestPopupB>("Second")]);

        // Both templates are registered and logged; the second replaces the first only in what Get
        // returns.
        Assert.Equal(2, Registered(log).Count);
        var screen = service.Get<TestPopupB>();
        Assert.Equal("Second", screen.GameObject.Name);
        // The replaced screen keeps its canvas at order 0, so the second one still gets 1.
        Assert.Equal(1, screen.Transform.Parent!.GameObject.GetComponent<Canvas>()!.SortingOrder);
        TestPopupB? first = null;
        // Get no longer reaches the first screen, so it is searched for by name, with inactive
        // objects included because it is hidden. Single also fails the test if two objects bear
        // that name.
        _scene.Run(() => first = Quillorb.Engine.Objects.GameObject.FindObjectsOfType<TestPopupB>(includeInactive: true).Single(p => p.GameObject.Name == "First"));
        Assert.False(first!.ActiveSelf());
    }

    // Ops: S = Show, H = Hide, X = SetActive(true) (no notification); each on popup A or B.
    [Theory]
    [InlineData("SA SA HA", 0, 0)]
    [InlineData("HA", 0, 0)]
    [InlineData("SA", 1, 0)]
    [InlineData("SA SB HA", 1, 0)]
    [InlineData("SA HA HA", 0, 0)]
    [InlineData("XA HA", -1, 1)]
    [InlineData("XA HA HA", -2, 2)]
    [InlineData("XA HA SB HA", -1, 2)]
    [InlineData("XA HA SB", 0, 1)]
    [InlineData("XA HA SB SA HB", -1, 2)]
    public void Popup_counter(string ops, int expectedCount, int expectedThrows)
    {
        // Only a real change counts: showing an open popup or hiding a closed one leaves the
        // number alone. In "XA HA SB HA", X opens A uncounted, HA takes the count to -1 and throws
        // with A still active, SB brings it to 0, and the second HA takes it to -1 and throws
        // again, which gives -1 and two throws.
        var service = Build(() => [TestTemplates.Make<TestPopupA>("A"), TestTemplates.Make<TestPopupB>("B")]);
        var throws = 0;
        var lastHideThrewOn = (PopupUI?)null;
        foreach (var op in ops.Split(' '))
        {
            PopupUI popup = op[1] == 'A' ? service.Get<TestPopupA>() : service.Get<TestPopupB>();
            try
            {
                _scene.Run(() =>
                {
                    switch (op[0])
                    {
                        case 'S': popup.Show(); break;
                        case 'H': popup.Hide(); break;
                        default: popup.SetActive(true); break;
                    }
                });
            }
            catch (Exception e)
            {
                // Lets only the counter's own exception pass; one with another message fails the
                // case here.
                Assert.Equal("Popups opened count is less than zero", e.Message);
                throws++;
                // Remembers the latest popup to throw, which is B in "XA HA SB SA HB", where the
                // second throw comes from hiding B.
                lastHideThrewOn = popup;
            }
        }

        Assert.Equal(expectedCount, service.PopupsOpened);
        Assert.Equal(expectedCount > 0, service.HasOpenedPopups);
        Assert.Equal(expectedThrows, throws);
        // The exception leaves the hide before the popup is switched off.
        if (lastHideThrewOn is not null)
            Assert.True(lastHideThrewOn.ActiveSelf());
    }

    [Fact]
    public void Showing_a_screen_replays_its_views_and_hiding_kills_them_inactive_parts_included()
    {
        var service = Build(() => [TestTemplates.WithViews<TestScreen>("S")]);
        var screen = service.Get<TestScreen>();
        // The second view sits on an inactive child, so a search without inactive parts would find
        // one view only.
        var views = screen.GameObject.GetComponentsInChildren<TestView>(includeInactive: true);
        Assert.Equal(2, views.Count);
        // Saved active: shown while copied, killed when the service switched it off.
        Assert.All(views, v => Assert.Equal((1, 1), (v.Shows, v.Hides)));

        _scene.Run(screen.Show);
        Assert.All(views, v => Assert.Equal((2, 1), (v.Shows, v.Hides)));
        _scene.Run(screen.Hide);
        Assert.All(views, v => Assert.Equal((2, 2), (v.Shows, v.Hides)));

        _scene.Run(screen.Rewind);
        Assert.All(views, v => Assert.Equal(1, v.Rewinds));
        // The longest view decides: the root's lasts 1 and the hidden child's 2.5. Once the
        // child's is ignored, 1 is left, which relies on the root's view coming first in the list.
        Assert.Equal(2.5f, screen.GetMaxDuration());
        views[1].Ignore = true;
        Assert.Equal(1f, screen.GetMaxDuration());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Creation_hook_runs_before_init_for_an_active_template_and_at_first_show_for_an_inactive_one(bool active)
    {
        var service = Build(() => [TestTemplates.WithViews<TestPopupA>("A", active)]);
        var popup = service.Get<TestPopupA>();
        Assert.Equal(1, popup.InitCalls);
        Assert.Equal(active, popup.CreatedBeforeInit);
        Assert.Equal(active ? 1 : 0, popup.CreatedCalls);

        _scene.Run(popup.Show);
        // Show runs the hook for the inactive template and doesn't run it again for the active
        // one, so both cases end at 1.
        Assert.Equal(1, popup.CreatedCalls);
        Assert.Equal(2, popup.Views.Length);
        Assert.Equal(1, service.PopupsOpened);
    }
}
