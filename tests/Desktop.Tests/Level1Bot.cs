using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Desktop.Tests;

/// <summary>
/// Plays Level1 from the keyboard the way a careful player would: walks right, fights every
/// enemy and chest it meets, stops under each golden skull and jumps for it, hops over the traps
/// and climbs the steps, drinks a health potion when low, and walks into the flag. It only
/// presses keys; the run it makes is recorded like any other.
/// </summary>
public sealed class Level1Bot : IPlatform
{
    private const float Step = 1f / 60f;
    private const float FightReach = 1.25f;
    private const float ChestReach = 0.95f;
    private const float SkullLook = 0.35f;

    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _tapped = new();
    private int _stuckFrames;
    private int _sinceJump;
    private float _lastX;
    private int _frame;
    private int _backoff;
    private bool _skullJump;
    private readonly Dictionary<ItemManager, int> _skullTries = new();

    public bool Running => true;
    public void Attach(World world) { }
    public float FrameTime() => Step;
    public void Present(World world) { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }

    /// <summary>Where the player was every half second, for looking into a failed recording.</summary>
    public List<string> Trace { get; } = new();

    public bool Verbose { get; init; }

    /// <summary>The frames at which the run ended: the victory dialog, or the game over.</summary>
    public int? FinishedAt { get; private set; }

    public void PollDevices(World world, bool deliver)
    {
        _frame++;
        // Taps last one frame.
        foreach (var k in _tapped) Set(world, k, false);
        _tapped.Clear();

        var p = Player.Instance;
        if (p is null || world.Time.TimeScale == 0 || p.isVictory || p.isDead || LevelStatusManager.Instance?.pausedPopup?.ActiveSelf == true)
        {
            ReleaseAll(world);
            if (p is not null && (p.isVictory || p.isDead) && world.Time.TimeScale == 0 && FinishedAt is null)
            {
                FinishedAt = _frame;
                foreach (var e in world.FindAll<Enemy>(includeInactive: true).Where(e => !e.isDead))
                    Trace.Add(FormattableString.Invariant($"left alive: {e.Name} at ({e.Transform.Position.X:F2}, {e.Transform.Position.Y:F2})"));
            }
            return;
        }
        _sinceJump++;
        var pos = p.Transform.Position;
        if (_frame % (Verbose ? 5 : 30) == 0)
            Trace.Add(FormattableString.Invariant($"{_frame}: at ({pos.X:F2}, {pos.Y:F2}) v ({p.Body.Velocity.X:F1}, {p.Body.Velocity.Y:F1}) jumps {p.jumpLeft} health {p.currentHealth} missions {string.Join(" ", MissionManager.Instance?.GetMissionStatus() ?? Array.Empty<string>())}{NearFoes(world, pos)}"));
        var vel = p.Body.Velocity;
        bool grounded = p.jumpLeft == p.maxJumps && MathF.Abs(vel.Y) < 0.05f;
        float facing = p.Transform.LocalScale.X >= 0 ? 1 : -1;

        if (p.currentHealth <= 14 && PotionManager.Instance is { isBoostHealth: false, healthPotionQuantity: > 0 })
            Tap(world, Key.Digit2);

        // Nothing is left behind: the nearest enemy, chest or skull that is reached or passed comes first.
        var foes = world.FindAll<Enemy>().Where(e => !e.isDead).Select(e => e.Transform.Position)
            .Where(e => e.X > pos.X - 8 && e.X < pos.X + FightReach && MathF.Abs(e.Y - pos.Y) < 3f);
        var chests = world.FindAll<Box>().Where(b => !b.isBroken && (b is CoinChest || MathF.Abs(b.Transform.Position.X - pos.X) < ChestReach))
            .Select(b => b.Transform.Position)
            .Where(b => b.X > pos.X - 8 && b.X < pos.X + ChestReach && MathF.Abs(b.Y - pos.Y) < 1.5f);
        var fight = foes.Select(f => (Pos: f, Reach: FightReach, Level: 1.0f)).Concat(chests.Select(c => (Pos: c, Reach: ChestReach, Level: 0.4f)))
            .OrderBy(t => MathF.Abs(t.Pos.X - pos.X)).Cast<(Vector3 Pos, float Reach, float Level)?>().FirstOrDefault();
        if (fight is { } f)
        {
            float dx = f.Pos.X - pos.X;
            float side = dx >= 0 ? 1 : -1;
            if (MathF.Abs(dx) <= f.Reach && MathF.Abs(f.Pos.Y - pos.Y) < f.Level)
            {
                if (side != facing) Walk(world, side);
                else
                {
                    Walk(world, 0);
                    if (world.Time.Time >= p.nextAttackTime && p.inputEnable) Tap(world, Key.J);
                }
                return;
            }
            if (MathF.Abs(dx) > f.Reach)
            {
                Go(world, p, pos, vel, grounded, side);
                return;
            }
            // Standing on a chest: step back off it. Above or below a hopping frog: wait for it to come level.
            if (f.Level < 1 && pos.Y > f.Pos.Y) { Walk(world, -1); return; }
            Walk(world, 0);
            return;
        }

        if (_skullJump)
        {
            // Come straight down from a skull jump before going on.
            if (!grounded) { Walk(world, 0); return; }
            _skullJump = false;
        }

        // A skull overhead or just passed: stand under it and jump for it.
        var skullItem = world.FindAll<ItemManager>()
            .Where(i => i.itemType == ItemTypes.GoldenSkull && !i.isCollected && _skullTries.GetValueOrDefault(i) < 300)
            .Where(i => i.Transform.Position.X > pos.X - 6 && i.Transform.Position.X < pos.X + 2.5f
                        && i.Transform.Position.Y - pos.Y > -1f && i.Transform.Position.Y - pos.Y < 7f)
            .Where(i => i.Transform.Position.X < pos.X + SkullLook || i.Transform.Position.Y - pos.Y > 1.2f)
            .OrderBy(i => MathF.Abs(i.Transform.Position.X - pos.X))
            .FirstOrDefault();
        if (skullItem is not null)
        {
            // One that cannot be reached is given up after a while.
            _skullTries[skullItem] = _skullTries.GetValueOrDefault(skullItem) + 1;
            var s = skullItem.Transform.Position;
            float dx = s.X - pos.X;
            if (MathF.Abs(dx) > SkullLook && grounded) { Go(world, p, pos, vel, grounded, MathF.Sign(dx)); return; }
            Walk(world, 0);
            if (s.Y - pos.Y < 1.2f) return;
            if (grounded && _sinceJump > 8) { Jump(world); _skullJump = true; }
            else if (!grounded && vel.Y < 0.5f && p.jumpLeft > 0 && s.Y - pos.Y > 2.2f && _sinceJump > 6) { Jump(world); _skullJump = true; }
            return;
        }

        Go(world, p, pos, vel, grounded, 1);
    }

    /// <summary>Walks one way, jumping traps, steps and whatever blocks the way.</summary>
    private void Go(World world, Player p, Vector3 pos, Vector2 vel, bool grounded, float dir)
    {
        bool trapAhead = world.FindAll<Trap>().Any(tr =>
        {
            var tp = tr.Transform.Position;
            float dx = (tp.X - pos.X) * dir;
            return tr is not Saw && dx > 0.6f && dx < (tr is FireTrap ? 2.0f : 1.5f) && MathF.Abs(tp.Y - pos.Y) < 1.5f;
        });

        // Caught on a wall face with no jump left: drop back, step away and try again.
        if (_backoff > 0)
        {
            _backoff--;
            Walk(world, _backoff > 20 ? 0 : -dir);
            _lastX = pos.X;
            return;
        }
        if (!grounded && p.jumpLeft == 0 && _stuckFrames > 15 && vel.Y <= 0.1f)
        {
            _backoff = 35;
            _stuckFrames = 0;
            return;
        }

        // A step or a wall a little ahead: jump before reaching its face, or the climb sticks to it.
        var ground = world.Service<LayerSettings>().Mask("Ground");
        bool wallAhead = world.Physics2D().OverlapBoxAll(new Vector2(pos.X + 1.0f * dir, pos.Y + 0.5f), new Vector2(0.5f, 0.7f), ground).Count > 0;
        bool wallClose = world.Physics2D().OverlapBoxAll(new Vector2(pos.X + 0.55f * dir, pos.Y + 0.4f), new Vector2(0.3f, 0.6f), ground).Count > 0;

        Walk(world, dir);
        bool stuck = MathF.Abs(pos.X - _lastX) < 0.01f;
        _stuckFrames = stuck ? _stuckFrames + 1 : 0;
        _lastX = pos.X;
        if (grounded && _sinceJump > 8 && (trapAhead || wallAhead || _stuckFrames > 6)) Jump(world);
        // Over a step a second jump carries the climb.
        else if (!grounded && (wallClose || _stuckFrames > 4) && p.jumpLeft > 0 && vel.Y < 2f && _sinceJump > 6) Jump(world);
    }

    private string NearFoes(World world, Vector3 pos) => !Verbose ? "" : string.Concat(world.FindAll<Enemy>(includeInactive: true)
        .Where(e => MathF.Abs(e.Transform.Position.X - pos.X) < 8)
        .Select(e => FormattableString.Invariant($" | {e.Name} {e.Transform.Position.X:F1},{e.Transform.Position.Y:F1} {(e.SceneObject.ActiveInHierarchy ? "on" : "off")}{(e.isDead ? " dead" : "")}")));

    private static Vector3? Nearest(IEnumerable<Vector3?> things, Vector3 pos, float reach, float height) =>
        things.Where(v => v is { } x && MathF.Abs(x.X - pos.X) < reach && MathF.Abs(x.Y - pos.Y) < height)
              .OrderBy(v => MathF.Abs(v!.Value.X - pos.X))
              .FirstOrDefault();

    private void Walk(World world, float dir)
    {
        // Let go of the other way first, so the two never combine.
        if (dir <= 0) Set(world, Key.D, false);
        if (dir >= 0) Set(world, Key.A, false);
        if (dir > 0) Set(world, Key.D, true);
        if (dir < 0) Set(world, Key.A, true);
    }

    private void Jump(World world)
    {
        Tap(world, Key.Space);
        _sinceJump = 0;
    }

    private void Tap(World world, Key key)
    {
        if (_held.Contains(key) || _tapped.Contains(key)) return;
        Set(world, key, true);
        _tapped.Add(key);
    }

    private void Set(World world, Key key, bool down)
    {
        if (down == _held.Contains(key)) return;
        if (down) _held.Add(key); else _held.Remove(key);
        world.Input.Queue(InputEvent.KeyEvent(key, down));
    }

    private void ReleaseAll(World world)
    {
        foreach (var k in _held.ToArray()) Set(world, k, false);
        _tapped.Clear();
    }
}
