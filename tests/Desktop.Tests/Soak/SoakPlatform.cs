using System.Diagnostics;
using System.Numerics;
using System.Text;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Desktop.Tests;

/// <summary>
/// A headless platform that plays the game like a restless child: keys held and let go, jumps,
/// attacks, potions, Escape, the pad, the stick, and clicks on whatever button can be reached (or
/// anywhere), in every menu and level. After each frame it looks for a stuck screen and samples
/// memory; <see cref="Report"/> sums it up.
/// </summary>
/// <remarks>
/// A screen is stuck when, for <see cref="StuckSeconds"/> of game time, no scene loads and no input
/// has an effect: the set of shown interface objects and the clock's scale stay the same and, in
/// a running level, the pirate does not move. A level being played is never judged stuck while
/// its pirate moves; a dialog, a frozen level, a menu or a covered screen is.
/// </remarks>
public sealed class SoakPlatform : IPlatform
{
    public const float Step = 1f / 60f;
    public const float StuckSeconds = 60f;

    /// <summary>How often the screen's fingerprint and memory are looked at.</summary>
    private const int SampleEveryFrames = 15;

    private static readonly Key[] Moves = { Key.Left, Key.Right, Key.A, Key.D };
    private static readonly Key[] Jumps = { Key.Space, Key.Up, Key.K };
    private static readonly Key[] MenuKeys = { Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down, Key.Escape, Key.Backspace };
    private static readonly Key[] Potions = { Key.Digit1, Key.Digit2, Key.Digit3 };
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private readonly Random _random;
    private readonly List<(int Frame, InputEvent Release)> _releases = new();
    private World? _world;
    private int _frame;

    private long _fingerprint;
    private int _lastChangeFrame;
    private int _lastLoadCount = -1;
    private bool _wasPaused, _wasOver, _wasWon;

    public SoakPlatform(int seed) { _random = new Random(seed); }

    public bool Running => true;

    public List<string> StuckScreens { get; } = new();
    public Dictionary<string, int> SceneLoads { get; } = new();
    public int Pauses { get; private set; }
    public int GameOvers { get; private set; }
    public int Victories { get; private set; }
    public int Clicks { get; private set; }
    public long ManagedBytesAtStart { get; private set; }
    public long ManagedBytesPeak { get; private set; }
    public long WorkingSetPeak { get; private set; }
    public readonly Stopwatch Clock = new();

    public void Attach(World world)
    {
        _world = world;
        world.Service<AudioOutput>().Backend = new SilentAudioBackend();
        world.Scenes.SceneLoaded += s => SceneLoads[s.Name] = SceneLoads.GetValueOrDefault(s.Name) + 1;
        Clock.Start();
    }

    public float FrameTime() => Step;

    public void PollDevices(World world, bool deliver)
    {
        _frame++;
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].Frame > _frame) continue;
            world.Input.Queue(_releases[i].Release);
            _releases.RemoveAt(i);
        }
        if (!deliver) return;
        // Around transitions (a fade, a death, a win) faults hide in a few frames: press much more then.
        bool busy = BusyMoment(world);
        if (_random.NextDouble() > (busy ? (Player.Instance is null ? 0.2 : 0.5) : 0.12)) return;
        double roll = _random.NextDouble();
        if (busy && roll < 0.5)
        {
            if (roll < 0.2) Hold(InputEvent.KeyEvent(Key.Escape, true), 1);
            else if (roll < 0.3) Hold(InputEvent.ButtonEvent(GamepadButton.Start, true), 1);
            else ClickAButton(world);
            return;
        }
        // While a level runs, mostly play it (so the pirate gets somewhere and dies now and then);
        // dialogs and menus get the whole mix.
        if (Player.Instance is { } p && !p.isDead && world.Time.TimeScale > 0 && roll < 0.9)
        {
            roll *= 0.5 / 0.9;
            if (roll < 0.27) { Hold(InputEvent.KeyEvent(_random.NextDouble() < 0.7 ? Key.Right : Pick(Moves), true), _random.Next(20, 180)); return; }
        }
        if (roll < 0.30) Hold(InputEvent.KeyEvent(Pick(Moves), true), _random.Next(5, 120));
        else if (roll < 0.42) Hold(InputEvent.KeyEvent(Pick(Jumps), true), _random.Next(1, 20));
        else if (roll < 0.50) Hold(InputEvent.KeyEvent(Key.J, true), _random.Next(1, 10));
        else if (roll < 0.68) ClickAButton(world);
        else if (roll < 0.72) ClickAnywhere(world, new Vector2(_random.Next(-320, 320), _random.Next(-180, 180)));
        else if (roll < 0.80)
        {
            var key = Pick(MenuKeys);
            if (key != Key.Enter || !QuitFocused(world)) Hold(InputEvent.KeyEvent(key, true), _random.Next(1, 6));
        }
        else if (roll < 0.83) Hold(InputEvent.KeyEvent(Pick(Potions), true), _random.Next(1, 6));
        else if (roll < 0.93)
        {
            var button = Pick(PadButtons);
            if (button != GamepadButton.South || !QuitFocused(world)) Hold(InputEvent.ButtonEvent(button, true), _random.Next(1, 30));
        }
        else if (roll < 0.97)
        {
            world.Input.Queue(InputEvent.StickEvent((float)(_random.NextDouble() * 2 - 1)));
            _releases.Add((_frame + _random.Next(5, 90), InputEvent.StickEvent(0)));
        }
        else world.Input.Queue(InputEvent.PointerMove(new Vector2(_random.Next(-320, 320), _random.Next(-180, 180))));
    }

    private T Pick<T>(T[] from) => from[_random.Next(from.Length)];

    private bool BusyMoment(World world)
    {
        if (SceneTransitionManager.Instance?.transitionImage is { } fade && fade.SceneObject.ActiveInHierarchy) return true;
        if (Player.Instance is not { } p || !(p.isDead || p.isVictory || p.currentHealth <= 0))
        {
            _endDecided = false;
            return false;
        }
        // Every other end of a run gets the storm; the rest see their dialog come up in peace.
        if (!_endDecided) (_endDecided, _endStorm) = (true, _random.NextDouble() < 0.5);
        return _endStorm;
    }

    private bool _endDecided, _endStorm;

    private void Hold(InputEvent press, int frames)
    {
        _world!.Input.Queue(press);
        _releases.Add((_frame + frames, press with { Value = 0 }));
    }

    // Quitting would end the soak: the one button it never presses.
    private static bool Quits(Button? b) => b is not null && b.onClick.calls.Any(c => c.method == nameof(NavigationButtonManager.ExitGame));

    private static bool QuitFocused(World world) => Quits(world.Service<UiFocus>().Focused as Button);

    private void ClickAnywhere(World world, Vector2 at)
    {
        for (var t = world.Service<UiEvents>().HitTest(at)?.Transform; t is not null; t = t.Parent)
            if (Quits(t.SceneObject.GetComponent<Button>())) return;
        Click(world, at);
    }

    /// <summary>A click where the player could press: on a button the pointer reaches.</summary>
    private void ClickAButton(World world)
    {
        var buttons = world.Service<UiFocus>().Candidates().OfType<Button>().Where(b => !Quits(b)).ToList();
        if (buttons.Count == 0) return;
        var at = buttons[_random.Next(buttons.Count)].GetComponent<RectTransform>()!.Rect.Center;
        Click(world, at);
    }

    private void Click(World world, Vector2 at)
    {
        Clicks++;
        world.Input.Queue(InputEvent.PointerMove(at));
        world.Input.Queue(InputEvent.PointerEvent(at, true));
        _releases.Add((_frame + 1, InputEvent.PointerEvent(at, false)));
    }

    public void Present(World world)
    {
        if (_frame % SampleEveryFrames != 0) return;
        if (_frame == SampleEveryFrames * 4)
        {
            // Once the first screen is up and warm: the baseline the end is compared with.
            ManagedBytesAtStart = GC.GetTotalMemory(forceFullCollection: true);
        }
        ManagedBytesPeak = Math.Max(ManagedBytesPeak, GC.GetTotalMemory(false));
        if (_frame % (SampleEveryFrames * 60) == 0) WorkingSetPeak = Math.Max(WorkingSetPeak, Environment.WorkingSet);
        CountDialogs();

        var scenes = world.Scenes;
        long print = Fingerprint(world);
        if (scenes.LoadCount != _lastLoadCount || print != _fingerprint)
        {
            _lastLoadCount = scenes.LoadCount;
            _fingerprint = print;
            _lastChangeFrame = _frame;
            return;
        }
        if ((_frame - _lastChangeFrame) * Step < StuckSeconds) return;
        StuckScreens.Add($"{TimeOf(_frame)}: {scenes.ActiveScene.Name} unchanged for {StuckSeconds:0} s " +
            $"(time scale {world.Time.TimeScale}, shown: {string.Join(", ", Shown(world).Take(12))})");
        // Carry on from home with the clock running, as a player would restart the game.
        world.Time.TimeScale = 1;
        world.Scenes.LoadScene((int)SceneIndexes.HomeScene);
        _lastChangeFrame = _frame;
    }

    private void CountDialogs()
    {
        if (LevelStatusManager.Instance is not { } status)
        {
            _wasPaused = _wasOver = _wasWon = false;
            return;
        }
        bool paused = status.pausedPopup is { ActiveSelf: true };
        bool over = status.gameOverPopup is { ActiveSelf: true };
        bool won = status.victoryPopup is { ActiveSelf: true };
        if (paused && !_wasPaused) Pauses++;
        if (over && !_wasOver) GameOvers++;
        if (won && !_wasWon) Victories++;
        (_wasPaused, _wasOver, _wasWon) = (paused, over, won);
    }

    /// <summary>What input can change on a screen: the interface shown, the clock, a playing pirate's place.</summary>
    private static long Fingerprint(World world)
    {
        var hash = new HashCode();
        hash.Add(world.Scenes.ActiveScene.Name);
        hash.Add(world.Time.TimeScale);
        foreach (var name in Shown(world)) hash.Add(name);
        if (Player.Instance is { } p && world.Time.TimeScale > 0)
        {
            hash.Add(MathF.Round(p.Transform.Position.X * 4));
            hash.Add(MathF.Round(p.Transform.Position.Y * 4));
        }
        return hash.ToHashCode();
    }

    private static IEnumerable<string> Shown(World world) =>
        world.FindAll<RectTransform>().Where(r => r.SceneObject.ActiveInHierarchy).Select(r => r.SceneObject.Name + "#" + r.SceneObject.GetHashCode());

    private static string TimeOf(int frame) => TimeSpan.FromSeconds(frame * Step).ToString(@"h\:mm\:ss");

    /// <summary>The run in figures, for the test's output and the soak note.</summary>
    public string Report(World world, long managedBytesAtEnd)
    {
        var s = new StringBuilder();
        s.AppendLine($"Soak: {_frame} frames = {TimeOf(_frame)} of game time in {Clock.Elapsed.TotalSeconds:0} s of real time");
        s.AppendLine($"Scenes loaded: {string.Join(", ", SceneLoads.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}"))}");
        s.AppendLine($"Pauses {Pauses}, game overs {GameOvers}, victories {Victories}, clicks {Clicks}");
        s.AppendLine($"Managed memory: {Mb(ManagedBytesAtStart)} at start, {Mb(managedBytesAtEnd)} at end (after a full collection), peak {Mb(ManagedBytesPeak)}; peak working set {Mb(WorkingSetPeak)}");
        s.AppendLine($"Log: {world.Log.ErrorCount} errors");
        foreach (var line in world.Log.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal)).Take(5)) s.AppendLine("  " + line.Split('\n')[0]);
        s.AppendLine($"Stuck screens: {StuckScreens.Count}");
        foreach (var stuck in StuckScreens.Take(5)) s.AppendLine("  " + stuck);
        return s.ToString();
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
