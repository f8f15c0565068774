using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Turns the map's pages: side by side in <see cref="content"/>, one page in view, moved by the
/// arrow buttons or by dragging the sea sideways. The map opens on the page of the current level.
/// </summary>
public class MapPager : Behaviour
{
    public const float ScrollSeconds = 0.35f;

    /// <summary>The holder of the pages, moved sideways.</summary>
    public RectTransform? content;
    /// <summary>The pages, in order, as sized by the view's resizer.</summary>
    public SceneObject?[] pages = Array.Empty<SceneObject?>();
    public SceneObject? previousButton;
    public SceneObject? nextButton;
    public AudioClip? _touchBtn;
    /// <summary>Played when a drag turns the page (the arrow buttons play their touch sound).</summary>
    public AudioClip? pageSound;
    /// <summary>Canvas units of sideways drag that turn a page.</summary>
    public float dragThreshold = 60;
    public int page;

    private bool _dragging;
    private Vector2 _dragStart;
    private bool _wasDown;

    public int PageCount => pages.Length;

    public float PageWidth => pages.Length > 0 && pages[0]?.GetComponent<RectTransform>() is { } rt ? rt.Size.X : ScrollViewContentResier.ExactPageWidth;

    public override void Start()
    {
        float w = PageWidth;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i] is { } p) p.Transform.LocalPosition = new Vector3(i * w, 0, 0);
        page = Math.Clamp(PageOfCurrentLevel(), 0, Math.Max(0, pages.Length - 1));
        Snap();
    }

    public void Next()
    {
        SoundManager.Instance?.PlaySound(_touchBtn);
        GoTo(page + 1);
    }

    public void Previous()
    {
        SoundManager.Instance?.PlaySound(_touchBtn);
        GoTo(page - 1);
    }

    public void GoTo(int index)
    {
        page = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        UpdateButtons();
        if (content is null) return;
        World.Tweens.CancelAll(content.Transform);
        World.Tweens.MoveLocal(content.Transform, new Vector3(-page * PageWidth, 0, 0), ScrollSeconds).SetEase(Ease.OutExpo);
    }

    public override void Update()
    {
        var input = World.Input;
        bool down = input.PointerDown;
        var p = input.PointerPosition;
        if (down && !_wasDown)
        {
            // Only a press on the sea drags; a press on a spot or a button is theirs.
            var hit = World.Service<UiEvents>().HitTest(p);
            _dragging = hit?.GetComponentInParent<Button>() is null && hit?.GetComponentInParent<Slider>() is null && !AnyDialogOpen();
            _dragStart = p;
        }
        else if (down && _dragging && content is not null)
        {
            World.Tweens.CancelAll(content.Transform);
            float x = -page * PageWidth + (p.X - _dragStart.X);
            content.Transform.LocalPosition = new Vector3(Math.Clamp(x, -(pages.Length - 1) * PageWidth - 40, 40), 0, 0);
        }
        else if (!down && _wasDown && _dragging)
        {
            _dragging = false;
            float dx = p.X - _dragStart.X;
            int was = page;
            if (dx <= -dragThreshold) GoTo(page + 1);
            else if (dx >= dragThreshold) GoTo(page - 1);
            else GoTo(page);
            if (page != was) SoundManager.Instance?.PlaySound(pageSound);
        }
        _wasDown = down;
    }

    private bool AnyDialogOpen() =>
        World.FindFirst<OpenLevelPopup>() is not null || World.FindFirst<LockedLevelPopup>() is not null || World.FindFirst<LockedIslandPopup>() is not null;

    private void Snap()
    {
        UpdateButtons();
        if (content is not null) content.Transform.LocalPosition = new Vector3(-page * PageWidth, 0, 0);
    }

    private void UpdateButtons()
    {
        previousButton?.SetActive(page > 0);
        nextButton?.SetActive(page < pages.Length - 1);
    }

    private int PageOfCurrentLevel()
    {
        int current = UserDataManager.Instance.GetValue("CurrentLevel") is int n ? n : 1;
        foreach (var spot in World.FindAll<LevelManager>(includeInactive: true))
        {
            if ((int)spot.levelNumber != current) continue;
            for (int i = 0; i < pages.Length; i++)
                if (pages[i] is { } pg && IsUnder(spot.Transform, pg.Transform)) return i;
        }
        return 0;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}
