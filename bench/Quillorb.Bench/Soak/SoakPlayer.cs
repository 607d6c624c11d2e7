/*
 * Plays the game without a window for a number of simulated minutes and collects faults and
 * figures. Play starts the game and calls Tick 3600 times a minute; TickOnce steps a frame,
 * gathers exceptions and log lines, runs the periodic checks, records the state and then lets Act
 * take at most one action. Clicks and drags step further frames themselves, so one tick can cover
 * several host frames. Fault gathers the problems by their text, and MinuteLine turns the counters
 * into a report line before ResetMinute clears them.
 */
using System.Diagnostics;
using System.Numerics;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Bench.Soak;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>
/// Plays the real game headless like a player would, through the real input, and records what goes wrong:
/// exceptions, logged warnings and errors, stalls (no progress for a minute with nothing to press) and
/// broken invariants, with figures per simulated minute.
/// </summary>
internal sealed class SoakPlayer
{
    private const float StallSeconds = 60f;
    /// <summary>
    /// Sixty frames a second for sixty seconds, counted in calls of Tick.
    /// </summary>
    private const int FramesPerMinute = 3600;

    private readonly HeadlessHost _host;
    private readonly Random _rng;
    private readonly string _folder;
    /// <summary>
    /// Holds one entry per distinct fault, with the time and detail of its first occurrence;
    /// repeats only raise the number in _faultCounts.
    /// </summary>
    private readonly List<string> _faults = new();
    private readonly Dictionary<string, int> _faultCounts = new();
    private readonly List<string> _minuteLines = new();

    // Progress of the current minute.
    private int _won, _lost, _waves, _throws, _shopsBought, _shopsSkipped, _revivesBought, _revivesDeclined, _settingsOpened, _drags;
    /// <summary>
    /// These grow only when MinuteLine adds the current minute, so they leave out a minute still
    /// being played.
    /// </summary>
    private int _totalWon, _totalLost, _totalWaves, _totalThrows;
    private double _frameMsSum, _frameMsMax;
    private int _frames;

    // Speed against real time: per level played to its end, and for the run.
    private readonly List<double> _levelSpeeds = new();
    private double _levelWallMs, _runWallMs;
    private int _levelFrames, _runFrames;
    /// <summary>
    /// Set by the finish event in the middle of a frame and read by Tick afterwards, so the level's
    /// last frame is still counted in its time.
    /// </summary>
    private bool _levelEnded;

    // Pacing of the player's actions (frames to wait before the next one).
    private int _cooldown;
    /// <summary>
    /// Name of the screen being waited on and the calls counted for it so far; see Waited.
    /// </summary>
    private string _waitingFor = "";
    private int _waitingFrames;

    // Stall watch.
    private string _signature = "";
    /// <summary>
    /// Host frame at which the signature last changed or a stall was last reported.
    /// </summary>
    private long _signatureSince;

    private GameController? _lastController;
    private int _lastWave;
    /// <summary>
    /// Positions of the next unread exception and log entry. Both only move forward, so nothing is
    /// reported twice.
    /// </summary>
    private int _handledExceptions;
    private int _handledLog;
    private LogCapture? _log;
    private Action<bool>? _onFinish;
    private Action<PopupUI>? _onPopupShow, _onPopupHide;

    // What happened lately, printed with a stall.
    private readonly Queue<string> _trace = new();
    /// <summary>
    /// Equal to the blank state TraceState starts from, so nothing is traced until something
    /// differs from it.
    /// </summary>
    private TracedState _lastState = new(-1, null, default, 0, 0, false, false, null, null, null, false, null, false);

    // The current UI service's screens, looked up once per service rather than every frame.
    private IUIController? _screensOf;
    private SettingsUI? _settingsScreen;
    private TutorialUI? _tutorialScreen;
    private ReviveUI? _reviveScreen;
    private WinUI? _winScreen;
    private LooseUI? _loseScreen;
    private SkillShopUI? _shopScreen;
    private MainMenuUI? _menuScreen;

    // The screens open in the world, found once per frame for both the invariants and the stall watch.
    private readonly List<BaseCanvasUI> _openScreens = new();
    /// <summary>
    /// No host frame is -1, so the first call always fills the list.
    /// </summary>
    private long _openScreensFrame = -1;
    // Every screen in the world, open or not, searched for again only once a component was added: a search of
    // the whole world twice a second was a real part of the run.
    private readonly List<BaseCanvasUI> _allScreens = new();
    private ObjectWorld? _screensWorld;
    private long _screensAddedCount = -1;

    /// <summary>
    /// One seed drives the player, the host and the game, so a fault can be looked for again with
    /// the seed printed beside it. Exceptions are gathered and not thrown, which lets the run go on
    /// after one. The folder made here is deleted at the end of Play, so an instance is good for
    /// one Play.
    /// </summary>
    public SoakPlayer(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
        _folder = Path.Combine(Path.GetTempPath(), "quillorb-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new HeadlessHost(seed: seed) { ThrowOnException = false };
    }

    public int Seed { get; }

    /// <summary>The host the player plays on, for benches that watch its frames.</summary>
    public HeadlessHost Host => _host;

    /// <summary>Called just before each frame is stepped, for benches that measure the frame alone.</summary>
    public Action? BeforeStep { get; init; }

    /// <summary>Called just after each frame is stepped, before the player looks at it.</summary>
    public Action? AfterStep { get; init; }

    public IReadOnlyList<string> Faults => _faults;

    public IReadOnlyList<string> MinuteLines => _minuteLines;

    public int TotalWon => _totalWon;
    public int TotalLost => _totalLost;
    public int TotalWaves => _totalWaves;
    public int TotalThrows => _totalThrows;

    /// <summary>Simulated time over wall time (the player's own work included) for each level played to its end, its build included.</summary>
    public IReadOnlyList<double> LevelSpeeds => _levelSpeeds;

    /// <summary>Simulated time over wall time for the whole run, start-up included.</summary>
    public double RunSpeed => _runWallMs > 0 ? _runFrames * 1000.0 / 60.0 / _runWallMs : 0;
    public int Exceptions => _host.Exceptions.Count;

    /// <summary>Plays for <paramref name="minutes"/> simulated minutes; returns the number of distinct faults.</summary>
    public int Play(int minutes, TextWriter output)
    {
        // Must exist before the first tick, which reads new log entries from it.
        _log = new LogCapture();
        // The handler only counts and raises the flag; the speed is worked out in Tick, once the
        // time of this frame has been added.
        _onFinish = won =>
        {
            _levelEnded = true;
            if (won)
                _won++;
            else
                _lost++;
        };
        try
        {
            Configs.Store = Configs.CreateStore();
            _onPopupShow = p => Trace("show " + p.GetType().Name);
            _onPopupHide = p => Trace("hide " + p.GetType().Name);
            _host.Run(() =>
            {
                QuillorbGame.Start(_host.Engine, new GameOptions { DataFolder = _folder, Seed = Seed });
                GameEvents.OnFinishGame += _onFinish;
                PopupUI.OnPreShow += _onPopupShow;
                PopupUI.OnPreHide += _onPopupHide;
            });
            for (var minute = 1; minute <= minutes; minute++)
            {
                for (var f = 0; f < FramesPerMinute; f++)
                    Tick();
                var line = MinuteLine(minute);
                _minuteLines.Add(line);
                output.WriteLine(line);
                ResetMinute();
            }
        }
        finally
        {
            // The handlers hang on static events, so they are taken off even when the run fails;
            // left on, they would keep this player referenced.
            _host.Run(() =>
            {
                GameEvents.OnFinishGame -= _onFinish;
                PopupUI.OnPreShow -= _onPopupShow;
                PopupUI.OnPreHide -= _onPopupHide;
            });
            // The engine shuts down before the folder goes, because the game keeps its data there.
            // A folder that cannot be deleted does not fail the run.
            if (!_host.Engine.IsShutDown)
                _host.Run(_host.Engine.Shutdown);
            _log.Dispose();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        // Counts the kinds of fault, not how often they happened.
        return _faultCounts.Count;
    }

    /// <summary>
    /// Times the whole tick, the player's own work included, for the speed figures. The same start
    /// stamp goes to TickOnce, which takes the shorter frame time from it.
    /// </summary>
    private void Tick()
    {
        var start = Stopwatch.GetTimestamp();
        TickOnce(start);
        var tickMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _levelWallMs += tickMs;
        _runWallMs += tickMs;
        _levelFrames++;
        _runFrames++;
        if (!_levelEnded)
            return;
        // For the first level both frame counters are still equal, so it is skipped. For later
        // ones 1800 ticks are 30000 simulated milliseconds, and with 1500 ms of wall time the
        // speed is 20.
        _levelEnded = false;
        // Only levels seen from their build on: the first one starts with the game's own start-up.
        if (_levelFrames < _runFrames)
            _levelSpeeds.Add(_levelFrames * 1000.0 / 60.0 / _levelWallMs);
        _levelFrames = 0;
        _levelWallMs = 0;
    }

    private void TickOnce(long start)
    {
        BeforeStep?.Invoke();
        _host.Step();
        // Read before AfterStep, so the figure holds BeforeStep and the frame but not the player's
        // work.
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        AfterStep?.Invoke();
        _frameMsSum += ms;
        _frameMsMax = Math.Max(_frameMsMax, ms);
        _frames++;

        CollectExceptionsAndLog();
        // Twice a simulated second. Actions may step several frames, so a multiple of 30 can be
        // passed over and the check then waits for the next one met here.
        if (_host.Frame % 30 == 0)
            CheckInvariants();
        WatchStall();
        // The state is traced before the player acts, so the trace shows what the action was based
        // on.
        _host.Run(TraceState);
        _host.Run(Act);
    }

    // ---- The player ----

    private void Act()
    {
        // Nothing is looked at while the cooldown runs, so a tap or an animation has time to take
        // effect.
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        if (Engine.Scenes.ActiveScene.BuildIndex != CoreConstants.Scene.GAME_LEVEL_INDEX || UIService.Instance is null)
            return;
        var ui = Services.UI;
        TrackWaves();

        // Screens are asked in a fixed order and the first open one ends the turn, so the board is
        // played only when none of them is open. A new screen that blocks play needs its own block
        // here.
        var settings = Screen(ref _settingsScreen);
        if (settings.ActiveSelf())
        {
            if (Waited("settings", 40))
                Click(settings.ButtonClose, settings.OnClose, () => !settings.ActiveSelf());
            return;
        }
        var tutorial = Screen(ref _tutorialScreen);
        if (tutorial.ActiveSelf())
        {
            // The step locks for two seconds; a tap anywhere closes it after.
            if (Waited("tutorial", 140))
                _host.Tap(new Vector2(Engine.ScreenWidth / 2f, Engine.ScreenHeight * 0.6f));
            _cooldown = 10;
            return;
        }
        var revive = Screen(ref _reviveScreen);
        if (revive.ActiveSelf())
        {
            // The limit is drawn anew on every call, from 30 to 149, and the wait ends at the
            // first call whose count reaches its own draw. That makes it usually shorter than a
            // single draw would.
            if (!Waited("revive", 30 + _rng.Next(120)))
                return;
            var cost = Configs.Get<EconomyConfig>().CostRevive;
            // The coin toss happens only when the gems suffice; a player who is short always
            // declines.
            if (Services.Wallet.Gems >= cost && _rng.NextDouble() < 0.5)
            {
                _revivesBought++;
                Click(revive.BuyButton, revive.OnBuyClicked, () => !revive.ActiveSelf());
            }
            else
            {
                _revivesDeclined++;
                Click(revive.CloseButton, revive.OnCloseClicked, () => !revive.ActiveSelf());
            }
            return;
        }
        var win = Screen(ref _winScreen);
        if (win.ActiveSelf())
        {
            // Four seconds of calls before the button is pressed.
            if (Waited("win", 240))
                Click(win.ButtonContinue, win.OnContinue, () => !win.ActiveSelf());
            return;
        }
        var lose = Screen(ref _loseScreen);
        if (lose.ActiveSelf())
        {
            if (Waited("lose", 240))
                Click(lose.ButtonContinue, lose.OnContinue, () => !lose.ActiveSelf());
            return;
        }
        var shop = Screen(ref _shopScreen);
        if (shop.ActiveSelf())
        {
            if (!Waited("shop", 90 + _rng.Next(60)))
                return;
            var coins = Services.Wallet.Coins;
            // Leaves out empty card slots and upgrades that cost more than the coins in hand. With
            // nothing left the shop is skipped.
            var cards = new[] { shop.Card1, shop.Card2, shop.Card3 }
                .Where(c => c is not null && c.Upgrade is not null && c.Upgrade.Price <= coins).ToArray();
            if (cards.Length > 0 && _rng.NextDouble() < 0.8)
            {
                var card = cards[_rng.Next(cards.Length)]!;
                _shopsBought++;
                // A purchase gets up to 150 more frames to close the shop before the click counts
                // as failed.
                Click(card.Button, () => shop.Choose(card.Upgrade!), () => !shop.ActiveSelf(), settle: 150);
            }
            else
            {
                _shopsSkipped++;
                Click(shop.SkipButton, shop.OnSkipClicked, () => !shop.ActiveSelf());
            }
            return;
        }
        var menu = Screen(ref _menuScreen);
        if (menu.ActiveSelf())
        {
            if (Waited("menu", 60 + _rng.Next(60)))
                Click(menu.StartButton, menu.OnStartButtonClicked, () => !menu.ActiveSelf(), settle: 60);
            return;
        }
        // No screen is open, so the next one starts its wait from zero even if it is the same as
        // before.
        _waitingFor = "";

        var controller = GameController.Instance;
        if (!EngineObject.Exists(controller))
            return;
        // On average one turn in 3000 opens the settings; ticks spent in a cooldown or on a screen
        // are not turns.
        if (_rng.NextDouble() < 1.0 / 3000.0)
        {
            var panel = ui.Get<SettingsPanelUI>();
            if (panel.ActiveSelf() && panel.ButtonSettings is { } button)
            {
                _settingsOpened++;
                Click(button, panel.OnSettings, () => ui.Get<SettingsUI>().ActiveSelf());
                return;
            }
        }
        var hand = InputHandler.Instance;
        if (controller!.CurrentPhase == GamePhase.Pegfall && hand is not null && hand.IsInputEnabled && hand.IsHandActive)
        {
            // About a quarter of the turns try a drag. When there is nothing to drag the turn
            // falls through to a throw.
            if (_rng.NextDouble() < 0.25 && TryDragPickup())
                return;
            // Aims evenly between -4 and 4 in world units, then pauses for 20 to 79 ticks.
            ThrowAt((float)(_rng.NextDouble() * 8.0 - 4.0));
            _cooldown = 20 + _rng.Next(60);
            return;
        }
        // Taps during combat do nothing but must not break anything.
        if (_rng.NextDouble() < 0.01)
        {
            _host.Tap(BoardScreenPoint((float)(_rng.NextDouble() * 8.0 - 4.0), 0f));
            _cooldown = 2;
        }
    }

    /// <summary>
    /// Looks a screen up once and keeps it in the given field. A new UI service empties all the
    /// fields, so a screen field added later must be cleared here too, or it would keep pointing at
    /// a screen of the old service.
    /// </summary>
    private T Screen<T>(ref T? slot) where T : BaseCanvasUI
    {
        var ui = Services.UI;
        if (!ReferenceEquals(ui, _screensOf))
        {
            _screensOf = ui;
            _settingsScreen = null;
            _tutorialScreen = null;
            _reviveScreen = null;
            _winScreen = null;
            _loseScreen = null;
            _shopScreen = null;
            _menuScreen = null;
        }
        return slot ??= ui.Get<T>();
    }

    /// <summary>
    /// Returns a shared list that is refilled in a later frame, so callers must neither keep nor
    /// change it. Within one frame the first result is reused, even if a screen opens or closes in
    /// between.
    /// </summary>
    private List<BaseCanvasUI> OpenScreens()
    {
        if (_openScreensFrame == _host.Frame)
            return _openScreens;
        _openScreensFrame = _host.Frame;
        var world = _host.Engine.World;
        // Only added components call for a new search; screens that were destroyed or hidden since
        // are filtered out below.
        if (!ReferenceEquals(world, _screensWorld) || world.ComponentsAdded != _screensAddedCount)
        {
            GameObject.FindObjectsOfType(_allScreens, includeInactive: true);
            _screensWorld = world;
            _screensAddedCount = world.ComponentsAdded;
        }
        // As the world's own search: live and active in the hierarchy, in creation order (a renewed object moves last).
        _openScreens.Clear();
        foreach (var screen in _allScreens)
        {
            if (!screen.IsDestroyed && screen.GameObject.ActiveInHierarchy)
                _openScreens.Add(screen);
        }
        // Signature joins the names in this order, so a stable order keeps it from changing when
        // nothing has happened.
        _openScreens.Sort(static (a, b) => a._creationId.CompareTo(b._creationId));
        return _openScreens;
    }

    /// <summary>
    /// Counts calls in a row for one name and returns true on the call that reaches the limit: with
    /// 40, the first 39 give false and the 40th true. Then the count starts again, so a screen that
    /// stays open is tried again after another full wait. Another name restarts the count.
    /// </summary>
    private bool Waited(string what, int frames)
    {
        if (_waitingFor != what)
        {
            _waitingFor = what;
            _waitingFrames = 0;
        }
        _waitingFrames++;
        if (_waitingFrames < frames)
            return false;
        _waitingFrames = 0;
        return true;
    }

    // Clicks a UI control through the real pointer; when the click does not land, records it and calls the handler.
    private void Click(Component? control, Action handler, Func<bool> landed, int settle = 30)
    {
        // Clearing the name makes a screen that is still open after the click wait in full again.
        _waitingFor = "";
        if (control is null || !control.GameObject.ActiveInHierarchy)
        {
            // The handler is called directly so that a missing button is recorded but does not end
            // the run.
            Fault($"control missing or inactive, handler called ({handler.Method.Name})");
            handler();
            _cooldown = settle;
            return;
        }
        // A press needs a frame with the button up since the last one, as a finger lifts between taps.
        if (Engine.Input.GetMouseButton(0))
            _host.Step(1);
        // The button state and the hits under the pointer are noted before and during the press,
        // only to explain a click that fails.
        var heldBefore = Engine.Input.GetMouseButton(0);
        var before = heldBefore + " " + string.Join(", ", Engine.Events.RaycastAll(CentreOf(control)).Select(r => r.GameObject.Name + " in " + r.Canvas.GameObject.Name));
        _host.Tap(CentreOf(control));
        // Two frames: the press frame and the release frame.
        _host.Step(1);
        var pressed = Engine.Input.GetMouseButtonDown(0) + " " + string.Join(", ", Engine.Events.RaycastAll(CentreOf(control)).Select(r => r.GameObject.Name + " in " + r.Canvas.GameObject.Name));
        _host.Step(1);
        // These frames were stepped outside TickOnce, so their exceptions and log lines are
        // gathered here.
        CollectExceptionsAndLog();
        if (!landed())
        {
            // Some effects come after an animation: give them the settle time before judging.
            _host.Step(settle);
            CollectExceptionsAndLog();
            if (!landed())
            {
                // The fault text carries only the control's name, while positions and hits go into
                // the detail. Repeated failures of one control therefore count as one kind.
                Fault($"click on {control.GameObject.Name} did not land; handler called",
                    detail: $"    before [{before}] pressed [{pressed}] at {CentreOf(control)} hits {string.Join(", ", Engine.Events.RaycastAll(CentreOf(control)).Select(r => r.GameObject.Name + " in " + r.Canvas.GameObject.Name))}\n    lately: " + string.Join(" | ", _trace.TakeLast(12)));
                handler();
            }
        }
        _cooldown = 5;
    }

    /// <summary>
    /// Only places the tap; the frames stepped by the following ticks carry out the press and the
    /// release.
    /// </summary>
    private void ThrowAt(float worldX)
    {
        _throws++;
        Trace($"throw at {worldX:F1}");
        _host.Tap(BoardScreenPoint(worldX, 0f));
    }

    /// <summary>
    /// Returns false before it touches the mouse when dragging is off or no pickup or free peg
    /// exists, so the caller can still throw.
    /// </summary>
    private bool TryDragPickup()
    {
        if (!InputHandler.CanDragUpgrades)
            return false;
        // Takes only pickups resting on a peg: a used, dragged or moving one cannot be picked up
        // cleanly.
        var pickups = GameObject.FindObjectsOfType<PegfallUpgradePickup>()
            .Where(p => p.CurrentPeg is not null && !p.Used && !p.IsDragging && !p.IsMovingToPeg).ToArray();
        if (pickups.Length == 0)
            return false;
        var free = GameObject.FindObjectsOfType<PegController>().Where(p => p.IsAvailableForUpgrade()).ToArray();
        if (free.Length == 0)
            return false;
        var pickup = pickups[_rng.Next(pickups.Length)];
        var target = free[_rng.Next(free.Length)].Transform.Position;
        var from = pickup.Transform.Position;
        _drags++;
        _host.MouseDown(WorldToScreen(from));
        _host.Step();
        // The press has had its own frame, and the pointer now moves in twelve equal parts, one
        // per frame: i = 3 is a quarter of the way. At i = 12 it is on the target, before the
        // button is released.
        for (var i = 1; i <= 12; i++)
        {
            _host.MoveMouse(WorldToScreen(Vector3.Lerp(from, target, i / 12f)));
            _host.Step();
        }
        _host.MouseUp();
        _host.Step();
        CollectExceptionsAndLog();
        _cooldown = 20;
        return true;
    }

    private Vector2 BoardScreenPoint(float x, float y) => WorldToScreen(new Vector3(x, y, 0f));

    private static Vector2 WorldToScreen(Vector3 world)
    {
        var camera = Camera.Main;
        // Without a main camera the point falls back to the screen's origin.
        if (camera is null)
            return Vector2.Zero;
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // Overlay canvases: world units of a rectangle are screen pixels.
    private static Vector2 CentreOf(Component ui)
    {
        if (ui.Transform is RectTransform rect)
        {
            // Corners 0 and 2 lie opposite each other, so their mean is the centre wherever the
            // pivot is.
            var corners = rect.GetWorldCorners();
            return (corners[0] + corners[2]) / 2f;
        }
        var p = ui.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // ---- Watching ----

    private EngineContext Engine => _host.Engine;

    /// <summary>
    /// Adds the rise in wave number since the last look, so going from 2 to 4 counts two. A new
    /// controller only sets the starting point, and a lower number adds nothing.
    /// </summary>
    private void TrackWaves()
    {
        var controller = GameController.Instance;
        if (!EngineObject.Exists(controller))
            return;
        if (!ReferenceEquals(controller, _lastController))
        {
            _lastController = controller;
            _lastWave = controller!.CurrentWaveId;
            return;
        }
        var wave = controller!.CurrentWaveId;
        if (wave > _lastWave)
            _waves += wave - _lastWave;
        _lastWave = wave;
    }

    private void CollectExceptionsAndLog()
    {
        var exceptions = _host.Exceptions;
        for (; _handledExceptions < exceptions.Count; _handledExceptions++)
        {
            var e = exceptions[_handledExceptions];
            // Unwraps one level, so the fault names the cause and not just the wrapper.
            var inner = e.InnerException ?? e;
            // The first stack line is part of the fault text, so the same message from two places
            // counts as two kinds.
            var top = inner.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
            Fault($"exception {inner.GetType().Name}: {inner.Message} [{e.Message}] {top}", detail: inner.ToString());
        }
        // Only the lines since the last frame: a copy of the whole record every frame costs more the longer the run.
        var entries = _log!.EntriesFrom(_handledLog);
        // Moves past all new entries, including those below warning level that are not reported.
        _handledLog += entries.Count;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Level >= LogLevel.Warning)
                Fault($"log {entry.Level}: {entry.Message}");
        }
    }

    private void CheckInvariants()
    {
        _host.Run(() =>
        {
            if (Engine.Scenes.ActiveScene.BuildIndex != CoreConstants.Scene.GAME_LEVEL_INDEX || UIService.Instance is not UIService service)
                return;
            // Only the open settings popup may hold the time scale at 0.
            var settingsOpen = Screen(ref _settingsScreen).ActiveSelf();
            if (!settingsOpen && GameTime.TimeScale == 0f)
                Fault("time scale stays 0 with the settings popup closed");
            var open = 0;
            foreach (var screen in OpenScreens())
            {
                if (screen is PopupUI)
                    open++;
            }
            // The service keeps its own count of open popups, which has to agree with those active
            // in the world.
            if (open != service.PopupsOpened)
                Fault($"popup count {service.PopupsOpened} but {open} popups open");
            if (Services.Wallet.Coins < 0 || Services.Wallet.Gems < 0)
                Fault("negative wallet");
        });
    }

    private void WatchStall()
    {
        // Twice a second is plenty for a minute-long stall, and building the signature every frame cost more than the frame.
        if (_host.Frame % 30 != 0)
            return;
        // Any change in the signature counts as progress and starts the minute again.
        var signature = "";
        _host.Run(() => signature = Signature());
        if (signature != _signature)
        {
            _signature = signature;
            _signatureSince = _host.Frame;
            return;
        }
        // The limit is 3600 host frames since the last change.
        if (_host.Frame - _signatureSince < StallSeconds * 60f)
            return;
        Fault($"stall for {StallSeconds:F0} s: {signature}", detail: Describe() + "\n    lately: " + string.Join(" | ", _trace));
        // Starts a new minute, so a game that stays stuck is reported once a minute and not at
        // every check.
        _signatureSince = _host.Frame;
        // Gets the run going again the way a player would: settings, exit (a restart of the level).
        _host.Run(() =>
        {
            // Time is set running first, so a scale of 0 is not carried into the restarted level.
            GameTime.TimeScale = 1f;
            if (UIService.Instance is not null)
                Services.Game.Context.Restart();
        });
    }

    /// <summary>
    /// Stamps the line with simulated seconds, so frame 90 reads 1.5, and keeps the latest 120
    /// lines.
    /// </summary>
    private void Trace(string what)
    {
        _trace.Enqueue($"{_host.Frame / 60f:F1} {what}");
        while (_trace.Count > 120)
            _trace.Dequeue();
    }

    // Compared every frame, written out only when it changes.
    private readonly record struct TracedState(
        int Scene, int? Level, GamePhase Phase, int Wave, int Attempts, bool Paused, bool Next,
        bool? HandInput, bool? HandActive, int? Bullets, bool LanePaused, int? Ammo, bool Tutorial)
    {
        /// <summary>
        /// A scene index of 0 or more means the game is outside the level. Inside it Scene is -1,
        /// and a null Level means there is no controller yet, which gives an empty text.
        /// </summary>
        public string Text => Scene >= 0
            ? "scene " + Scene
            : Level is null
                ? ""
                : $"L{Level} {Phase} w{Wave} a{Attempts} paused {Paused} next {Next} " +
                  $"hand {HandInput}/{HandActive}/{Bullets} lane {(LanePaused ? "paused" : "on")} ammo {Ammo} tut {Tutorial}";
    }

    private void TraceState()
    {
        var state = new TracedState(-1, null, default, 0, 0, false, false, null, null, null, false, null, false);
        if (Engine.Scenes.ActiveScene.BuildIndex != CoreConstants.Scene.GAME_LEVEL_INDEX || UIService.Instance is null)
            state = state with { Scene = Engine.Scenes.ActiveScene.BuildIndex };
        else if (GameController.Instance is { } c && EngineObject.Exists(c))
        {
            var hand = InputHandler.Instance;
            state = new TracedState(-1, Services.Level.LevelNumber.CurrentValue, c.CurrentPhase, c.CurrentWaveId, c.AttemptsLeft, c.CombatPaused, c.IsWaitingForNextWave,
                hand?.IsInputEnabled, hand?.IsHandActive, hand?.BulletsLeft, TopGameplayController.IsPaused, HeroController.Instance?.CurrentAmmo, Screen(ref _tutorialScreen).ActiveSelf());
        }
        // Records compare by value, so the text is built only when a field has changed.
        if (state != _lastState)
        {
            _lastState = state;
            Trace(state.Text);
        }
    }

    /// <summary>
    /// Puts everything that counts as progress into one text for WatchStall. A value that changes
    /// by itself, such as a clock, must not be added, or no stall would ever be seen. Damage is
    /// rounded to whole numbers, so a smaller change may not show.
    /// </summary>
    private string Signature()
    {
        var scene = Engine.Scenes.ActiveScene.BuildIndex;
        if (scene != CoreConstants.Scene.GAME_LEVEL_INDEX || UIService.Instance is null)
            return "scene " + scene;
        var c = GameController.Instance;
        var popups = string.Join(",", OpenScreens().Where(s => s is PopupUI || s is TutorialUI).Select(s => s.GetType().Name));
        var waves = EnemyWaveManager.Instance;
        var kills = waves is null ? 0 : waves.EnemyKinds.Values.Sum();
        return EngineObject.Exists(c)
            ? $"level {Services.Level.LevelNumber.CurrentValue} phase {c!.CurrentPhase} wave {c.CurrentWaveId} attempts {c.AttemptsLeft} spawned {c.Spawned} delivered {c.Delivered} damage {BattleFigures.DamageDone:F0} kills {kills} zombies {EnemyWaveManager.LivingZombies()} popups [{popups}]"
            : $"no controller popups [{popups}]";
    }

    /// <summary>
    /// Gathers the state printed with a stall: phase flags, hero, hand, conveyor, every bullet
    /// found and the living zombies. Parts that do not exist print as blanks.
    /// </summary>
    private string Describe()
    {
        var text = "";
        _host.Run(() =>
        {
            var c = GameController.Instance;
            var hero = HeroController.Instance;
            var hand = InputHandler.Instance;
            var conveyor = GameObject.FindObjectOfType<ConveyorController>();
            text = EngineObject.Exists(c)
                ? $"    paused {c!.CombatPaused} waitingNext {c.IsWaitingForNextWave} revivePending {c.IsRevivePending} pendingDeaths {c.PendingDeathVisuals} lanePaused {TopGameplayController.IsPaused} " +
                  $"hero ammo {hero?.CurrentAmmo} idle {hero?.IsIdle} active {hero?.GameObject.ActiveSelf} hand input {hand?.IsInputEnabled} active {hand?.IsHandActive} " +
                  $"conveyor pending {conveyor?.HasPending} inflight {conveyor?.InFlightCount} timeScale {GameTime.TimeScale} playing {Services.Game.Context.IsPlay}\n    board bullets: " +
                  string.Join(", ", GameObject.FindObjectsOfType<BulletController>().Select(b => $"({b.Transform.Position.X:F3},{b.Transform.Position.Y:F3}) v {b._rb2d?.Velocity} {b._rb2d?.BodyType} sim {b._rb2d?.Simulated} sleep {b._rb2d?.IsSleeping} g {b._rb2d?.GravityScale} dropped {b.IsDropped} antistuck {b.IsAntiStuckRunning} active {b.GameObject.ActiveInHierarchy}")) +
                  "\n    near the first: " + Near() + "\n    hero bullets " + GameObject.FindObjectsOfType<HeroBullet>().Count + " zombies " + string.Join(", ", ZombieEnemy.Alive.Select(z => $"{z.Kind}@({z.Transform.Position.X:F1},{z.Transform.Position.Y:F1}) hp {z.GetCurrentHealth():F0}"))
                : "    no controller";
        });
        return text;
    }

    /// <summary>
    /// Lists the colliders around the first bullet found, leaving out that object and other
    /// bullets. Distance is measured between centres, so a long wall touching the bullet is missed
    /// when its centre is 1.2 or more away.
    /// </summary>
    private static string Near()
    {
        var b = GameObject.FindObjectsOfType<BulletController>().FirstOrDefault();
        if (b is null)
            return "";
        var p = b.Transform.Position;
        return string.Join(", ", GameObject.FindObjectsOfType<Quillorb.Engine.Physics.Collider>()
            .Where(c => c.GameObject != b.GameObject && c.GetComponent<BulletController>() is null && Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(p.X, p.Y)) < 1.2f)
            .Select(c => $"{c.GameObject.Name}/{c.GetType().Name}@({c.Transform.Position.X:F2},{c.Transform.Position.Y:F2}) trig {c.IsTrigger} layer {c.GameObject.Layer} scale {c.Transform.LossyScale.X:F2} world {c.IsInWorld}"));
    }

    /// <summary>
    /// Faults are told apart by their exact text, so a number in the text makes a new kind for each
    /// value. Put changing values into the detail, which is kept for the first occurrence only.
    /// </summary>
    private void Fault(string what, string? detail = null)
    {
        if (_faultCounts.TryGetValue(what, out var n))
        {
            _faultCounts[what] = n + 1;
            return;
        }
        _faultCounts[what] = 1;
        var at = $"[seed {Seed} t {_host.Frame / 60f:F1}s] {what}";
        _faults.Add(detail is null ? at : at + "\n" + detail);
    }

    public IEnumerable<string> FaultSummary() => _faultCounts.Select(kv => $"{kv.Value,5}× {kv.Key}");

    /// <summary>
    /// Adds the minute to the totals as well as formatting it, so it must run exactly once a minute
    /// and before ResetMinute.
    /// </summary>
    private string MinuteLine(int minute)
    {
        _totalWon += _won;
        _totalLost += _lost;
        _totalWaves += _waves;
        _totalThrows += _throws;
        var level = "";
        _host.Run(() => level = UIService.Instance is null ? "-" : Services.Level.LevelNumber.CurrentValue.ToString());
        return $"seed {Seed} min {minute,3}: level {level,3} won {_won} lost {_lost} waves {_waves,2} throws {_throws,3} " +
               $"shop buy/skip {_shopsBought}/{_shopsSkipped} revive buy/no {_revivesBought}/{_revivesDeclined} drags {_drags} settings {_settingsOpened} " +
               $"exceptions {_host.Exceptions.Count} faults {_faultCounts.Count} frame avg {_frameMsSum / Math.Max(1, _frames):F2} ms max {_frameMsMax:F1} ms " +
               $"objects {Engine.World.ComponentCount} tweens {Engine.Tweens.ActiveCount} tasks {Engine.Scheduler.PendingCount} bodies {Engine.Physics.BodyCount}";
    }

    /// <summary>
    /// Clears only the figures of the minute; totals, faults and level speeds last for the whole
    /// run.
    /// </summary>
    private void ResetMinute()
    {
        _won = _lost = _waves = _throws = _shopsBought = _shopsSkipped = _revivesBought = _revivesDeclined = _settingsOpened = _drags = 0;
        _frameMsSum = _frameMsMax = 0;
        _frames = 0;
    }
}
