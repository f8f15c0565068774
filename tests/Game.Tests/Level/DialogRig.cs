using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.LevelTests;

/// <summary>The dialogs, the fade and the mission tracker of a level scene named "Level1", built in code.</summary>
internal sealed class DialogRig : IDisposable
{
    public readonly LevelRig Rig = new();
    public readonly Func<int> Level1Loads;
    public readonly Func<int> HomeLoads;
    public readonly Func<int> MapLoads;

    public MissionManager Missions = null!;
    public LevelStatusManager Status = null!;
    public GameOverPopUp GameOver = null!;
    public GameVictoryPopup Victory = null!;
    public PausedPopup Paused = null!;
    public SceneTransitionManager Transition = null!;
    public Image Fade = null!;
    public Button PauseButton = null!;

    public const float FadeSeconds = 0.5f;

    public DialogRig()
    {
        // The order sets the scene indexes: Home must be number 0, where the home button leads,
        // and Map must match SceneIndexes.MapScene. Level1 is loaded by name.
        World.Scenes.SetBuildList(new[] { "Home", "Map" });
        HomeLoads = Rig.StandInScene("Home");
        MapLoads = Rig.StandInScene("Map");
        Level1Loads = Rig.StandInScene("Level1", _ => Build());
        World.Scenes.LoadNow("Level1");
        Rig.Frames(1);
    }

    public World World => Rig.World;

    /// <summary>Runs until the scene's own fade-in is over.</summary>
    public void SettleFade() => Rig.Seconds(FadeSeconds + 0.1f);

    private void Build()
    {
        Missions = Rig.Missions();

        var fade = Rig.Image("Transition");
        fade.color = Color.Black;
        Fade = fade;
        Transition = World.CreateObject("SceneTransition").AddComponent<SceneTransitionManager>();
        Transition.transitionImage = fade.Rect;
        Transition.transitionDuration = FadeSeconds;

        var over = World.CreateObject("GameOver");
        GameOver = over.AddComponent<GameOverPopUp>();
        GameOver._touchBtn = Rig.Touch;
        GameOver.gameOverDialog = Panel(over);
        GameOver.chestValue = Rig.Label("Chest", over.Transform);
        GameOver.enemyValue = Rig.Label("Enemy", over.Transform);
        GameOver.skullValue = Rig.Label("Skull", over.Transform);
        GameOver.coinValue = Rig.Label("Coin", over.Transform);

        var win = World.CreateObject("Victory");
        Victory = win.AddComponent<GameVictoryPopup>();
        Victory._touchBtn = Rig.Touch;
        Victory.victoryDialog = Panel(win);
        Victory.chestValue = Rig.Label("Chest", win.Transform);
        Victory.enemyValue = Rig.Label("Enemy", win.Transform);
        Victory.skullValue = Rig.Label("Skull", win.Transform);
        Victory.coinValue = Rig.Label("Coin", win.Transform);
        Victory.stars = Enumerable.Range(0, 3).Select(i =>
        {
            var star = Rig.Image("Star" + i, win.Transform);
            // Dark to begin with, so that a star turned white by the victory popup can be counted
            // as lit.
            star.color = new Color(0.2f, 0.2f, 0.2f, 1f);
            return (Image?)star;
        }).ToArray();

        var pause = World.CreateObject("Paused");
        Paused = pause.AddComponent<PausedPopup>();
        Paused._touchBtn = Rig.Touch;

        var status = World.CreateObject("LevelStatus");
        Status = status.AddComponent<LevelStatusManager>();
        Status._touchBtn = Rig.Touch;
        Status.gameOverPopup = over;
        Status.victoryPopup = win;
        Status.pausedPopup = pause;

        PauseButton = Rig.Button("PauseButton");
        PauseButton.shortcutKeys = new[] { Key.Escape };
        // The lambda reads Status when the button is pressed, not when the listener is added.
        PauseButton.onClick.AddListener(() => Status.ShowPausedPopUp());
    }

    private SceneObject Panel(SceneObject dialog)
    {
        var panel = World.CreateObject("Panel", dialog.Transform);
        panel.AddComponent<RectTransform>();
        // Parked off the screen, so that reaching local zero later shows that the slide-in has
        // moved it.
        panel.Transform.LocalPosition = LevelRig.Offscreen;
        return panel;
    }

    public void Dispose() => Rig.Dispose();
}
