namespace Buccaneer.Engine;

/// <summary>
/// Tells sprite renderers when the camera's view rectangle starts or stops covering them, the same
/// headless as in the window. Runs once a frame after the after-frame hooks.
/// </summary>
public sealed class VisibilitySystem : IFrameSystem, IWorldAware
{
    private World? _world;

    /// <summary>Extra margin around the view, in units, before a renderer counts as visible.</summary>
    public float Margin { get; set; }

    public void Attach(World world) => _world = world;

    public void AfterFrame()
    {
        var w = _world!;
        var cam = Camera.Main(w);
        if (cam is null) return;
        var view = cam.ViewRect;
        view = view with { Size = view.Size + new System.Numerics.Vector2(Margin * 2) };
        foreach (var c in w.ComponentsOfExactType(typeof(SpriteRenderer)).ToArray())
        {
            var r = (SpriteRenderer)c;
            if (!r.IsAlive) continue;
            bool visible = r.IsActiveAndEnabled && r.sprite is not null && r.Bounds.Overlaps(view);
            r.SetVisible(visible);
        }
    }
}
