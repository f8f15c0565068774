using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The floating label's own motion: its object drifts up and, over the last part of its life,
/// everything drawn under it (the text and any icon) fades out. The label's lifetime stays
/// with <see cref="FloatingText"/>; this only animates.
/// </summary>
public sealed class RiseAndFade : Behaviour
{
    /// <summary>Units risen over <see cref="duration"/>, easing out.</summary>
    public float rise = 0.8f;
    /// <summary>Seconds of the whole motion; match it to the label's display time.</summary>
    public float duration = 1f;
    /// <summary>Share of <see cref="duration"/> after which the fade begins.</summary>
    public float fadeFrom = 0.5f;

    [NonCopied] private float _elapsed;
    [NonCopied] private Vector3 _start;
    // Alphas as the caller set them: an icon can appear after the first frame, so they are noted on first sight.
    // Sized for a label's few parts when the label is made, so its first frames make no garbage.
    [NonCopied] private readonly Dictionary<Component, float> _alphas = new(4, ReferenceEqualityComparer.Instance);
    // Kept between frames: a label frozen by the pause menu runs this every frame.
    [NonCopied] private readonly List<TextMesh> _meshes = new(2);
    [NonCopied] private readonly List<SpriteRenderer> _sprites = new(2);

    public override void Start() => _start = Transform.LocalPosition;

    public override void Update()
    {
        _elapsed += Time.DeltaTime;
        var t = duration > 0 ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        Transform.LocalPosition = _start + new Vector3(0, rise * Tween.Evaluate(Ease.OutExpo, t), 0);

        var fade = t <= fadeFrom || fadeFrom >= 1 ? 1f : 1f - (t - fadeFrom) / (1f - fadeFrom);
        SceneObject.GetComponentsInChildren(_meshes);
        foreach (var mesh in _meshes)
            mesh.Color = mesh.Color.WithAlpha(BaseAlpha(mesh, mesh.Color.A) * fade);
        SceneObject.GetComponentsInChildren(_sprites);
        foreach (var sprite in _sprites)
            sprite.Color = sprite.Color.WithAlpha(BaseAlpha(sprite, sprite.Color.A) * fade);
    }

    private float BaseAlpha(Component c, float current)
    {
        if (!_alphas.TryGetValue(c, out var a)) _alphas[c] = a = current;
        return a;
    }
}
