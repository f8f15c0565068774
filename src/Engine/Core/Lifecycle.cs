namespace Buccaneer.Engine;

/// <summary>Where a behaviour is in its life. Only <see cref="World.Advance"/> moves it on.</summary>
internal enum LifeState : byte
{
    /// <summary>Attached; its creation hook waits for the object's first activation.</summary>
    New,
    /// <summary>Created, but not enabled: its object is inactive or the behaviour switched off.</summary>
    Disabled,
    /// <summary>Created and enabled: it has had <see cref="Behaviour.OnEnable"/> and owes an <see cref="Behaviour.OnDisable"/>.</summary>
    Enabled,
    /// <summary>Gone; no hook runs again.</summary>
    Destroyed,
}

public sealed partial class World
{
    // Behaviours enabled but not yet started, in no particular order; the start pass sorts the few
    // it takes. Sleeping behaviours are not here, so a frame costs nothing for them.
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();

    /// <summary>
    /// The one transition of a behaviour's life: brings its hooks in line with its object and its
    /// enable flag (creation hook once the object is awake and active, then enable or disable), or
    /// ends it when <paramref name="destroying"/>. Hooks may change anything, so each step reads
    /// the state afresh.
    /// </summary>
    internal void Advance(Behaviour b, bool destroying = false)
    {
        if (b.Life == LifeState.Destroyed) return;
        if (destroying)
        {
            Coroutines.StopAll(b);
            var was = b.Life;
            SetLife(b, LifeState.Destroyed);
            if (was == LifeState.Enabled) Call(b, "OnDisable", static x => x.OnDisable());
            if (was != LifeState.New) Call(b, "OnDestroy", static x => x.OnDestroy());
            return;
        }

        var obj = b.SceneObject;
        if (b.Life == LifeState.New)
        {
            if (!obj.Awoken || !obj.IsAlive || !obj.ActiveInHierarchy) return;
            SetLife(b, LifeState.Disabled);
            Call(b, "Awake", static x => x.Awake());
            if (!b.IsAlive) return;
        }

        bool wanted = b.Enabled && obj.ActiveInHierarchy;
        if (wanted && b.Life == LifeState.Disabled)
        {
            SetLife(b, LifeState.Enabled);
            if (!b.Started && !b.QueuedForStart)
            {
                b.QueuedForStart = true;
                _pendingStart.Add(b);
            }
            Call(b, "OnEnable", static x => x.OnEnable());
        }
        else if (!wanted && b.Life == LifeState.Enabled)
        {
            SetLife(b, LifeState.Disabled);
            Call(b, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>
    /// First-frame hooks of every behaviour enabled since the last pass, in creation order; those
    /// enabled by a first-frame hook follow in another round. Allocates nothing.
    /// </summary>
    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            _startBatch.Sort(BySequence);
            foreach (var b in _startBatch)
            {
                b.QueuedForStart = false;
                // Switched off again before its turn: it comes back here when it is enabled.
                if (b.Started || b.Destroyed || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                SyncHookLists(b);
                Call(b, "Start", static x => x.Start());
            }
            _startBatch.Clear();
        }
    }

    // Started and enabled behaviours, one list per per-frame hook, only those that override it;
    // moved in and out as their life changes, before the hook of that change runs.
    private readonly HookList _updates = new(), _lateUpdates = new(), _fixedUpdates = new();
    // Shared by every world: a type's hooks never change, and looking them up makes garbage.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> HooksByType = new();

    private void SetLife(Behaviour b, LifeState life)
    {
        b.Life = life;
        SyncHookLists(b);
    }

    // The hook lists get room as a behaviour is listed (a load or a spawn), not in the later frame
    // that starts it: an enemy woken as it comes into view must not grow them in play.
    private void ReserveHookRoom(Behaviour b)
    {
        var hooks = HooksOf(b.GetType());
        int n = _behaviours.Count;
        if ((hooks & FrameHooks.Update) != 0) _updates.Reserve(n);
        if ((hooks & FrameHooks.LateUpdate) != 0) _lateUpdates.Reserve(n);
        if ((hooks & FrameHooks.FixedUpdate) != 0) _fixedUpdates.Reserve(n);
    }

    private static FrameHooks HooksOf([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        if (!HooksByType.TryGetValue(type, out var hooks)) HooksByType[type] = hooks = HookList.OverriddenBy(type);
        return hooks;
    }

    private void SyncHookLists(Behaviour b)
    {
        bool wanted = b.Started && b.Life == LifeState.Enabled;
        if (wanted == b.InHookLists) return;
        b.InHookLists = wanted;
        var hooks = HooksOf(b.GetType());
        if ((hooks & FrameHooks.Update) != 0) AddOrRemove(_updates);
        if ((hooks & FrameHooks.LateUpdate) != 0) AddOrRemove(_lateUpdates);
        if ((hooks & FrameHooks.FixedUpdate) != 0) AddOrRemove(_fixedUpdates);

        void AddOrRemove(HookList list)
        {
            if (wanted) list.Add(b);
            else list.Remove();
        }
    }

    private void CompactHookLists()
    {
        _updates.Compact();
        _lateUpdates.Compact();
        _fixedUpdates.Compact();
    }

    // A delegate made once: sorting with a comparer object makes a new delegate on every sort.
    private static readonly Comparison<Behaviour> BySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);
}
