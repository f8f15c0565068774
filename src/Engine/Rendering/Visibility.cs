namespace Buccaneer.Engine;

/// <summary>
/// Tells sprite renderers when the camera's view rectangle starts or stops covering them, the same
/// headless as in the window. Runs once a frame after the after-frame hooks.
/// <para>
/// Only renderers that are on (or still marked visible) are looked at: a renderer joins the list
/// when it is enabled and leaves once it is off and marked invisible, so sleeping objects cost
/// nothing. The list is kept in creation order, the order the hooks are called in.
/// </para>
/// </summary>
public sealed class VisibilitySystem : IFrameSystem, IWorldAware
{
    private World? _world;
    private readonly List<SpriteRenderer> _tracked = new();
    private readonly List<SpriteRenderer> _joining = new();
    // While a pass runs: the renderer being looked at, the end of the pass and the last renderer
    // that existed when it began (renderers made during a pass wait for the next).
    private bool _passing;
    private int _current, _end;
    private long _newest;

    private static readonly Comparison<SpriteRenderer> BySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);
    private static readonly IComparer<SpriteRenderer> SequenceOrder = Comparer<SpriteRenderer>.Create(BySequence);

    /// <summary>Extra margin around the view, in units, before a renderer counts as visible.</summary>
    public float Margin { get; set; }

    public void Attach(World world)
    {
        _world = world;
        var all = world.ComponentsOfExactType(typeof(SpriteRenderer));
        RoomFor(all.Count);
        foreach (var c in all)
            if (c is SpriteRenderer { IsAlive: true } r && (r.IsActiveAndEnabled || r.WasVisible)) Track(r);
        // Room for every renderer made: one switched on in play makes no garbage.
        world.ComponentAdded += c =>
        {
            if (c is SpriteRenderer) RoomFor(world.ComponentsOfExactType(typeof(SpriteRenderer)).Count);
        };
    }

    private void RoomFor(int renderers)
    {
        _tracked.EnsureCapacity(renderers);
        _joining.EnsureCapacity(renderers);
    }

    internal void Track(SpriteRenderer r)
    {
        if (r.Tracked) return;
        r.Tracked = true;
        // Switched on during a pass by an earlier renderer's hook: a renderer still ahead in the
        // pass is looked at in it, as it would be by a pass over every renderer.
        if (_passing && r.Sequence > _tracked[_current].Sequence && r.Sequence <= _newest)
        {
            int at = _tracked.BinarySearch(_current + 1, _end - _current - 1, r, SequenceOrder);
            _tracked.Insert(at < 0 ? ~at : at, r);
            _end++;
            return;
        }
        _joining.Add(r);
    }

    public void AfterFrame()
    {
        var w = _world!;
        var cam = Camera.Main(w);
        if (cam is null) return;
        var view = cam.ViewRect;
        view = view with { Size = view.Size + new System.Numerics.Vector2(Margin * 2) };
        if (_joining.Count > 0)
        {
            _tracked.AddRange(_joining);
            _joining.Clear();
            _tracked.Sort(BySequence);
        }
        if (_tracked.Count == 0) return;
        var all = w.ComponentsOfExactType(typeof(SpriteRenderer));
        _newest = all.Count > 0 ? all[^1].Sequence : 0;
        _passing = true;
        _end = _tracked.Count;
        bool drop = false;
        try
        {
            for (_current = 0; _current < _end; _current++)
            {
                // Ahead of the pass: the renderer, then its object, then its transform.
                if (_current + 12 < _end) Prefetch.Object(_tracked[_current + 12]);
                if (_current + 8 < _end) Prefetch.Object(_tracked[_current + 8].OwnerOrNull);
                if (_current + 4 < _end) Prefetch.Object(_tracked[_current + 4].OwnerOrNull?.Transform);
                var r = _tracked[_current];
                if (!r.IsAlive) { drop = true; continue; }
                bool on = r.IsActiveAndEnabled;
                r.SetVisible(on && r.sprite is not null && r.Bounds.Overlaps(view));
                if (!on && !r.WasVisible) drop = true;
            }
        }
        finally { _passing = false; }
        if (drop)
            _tracked.RemoveAll(static r =>
            {
                if (r.IsAlive && (r.WasVisible || r.IsActiveAndEnabled)) return false;
                r.Tracked = false;
                return true;
            });
    }
}
