using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The pause dialog. The music plays on while paused; every way out sets the clock back on first.</summary>
public class PausedPopup : Behaviour
{
    public AudioClip? _touchBtn;

    /// <summary>Restarts the level through the fade.</summary>
    public void Replay()
    {
        PlayTouch();
        SceneObject.SetActive(false);
        Time.TimeScale = 1;
        var scene = World.Scenes.ActiveScene.Name;
        if (SceneTransitionManager.Instance is { } transition) transition.OpenSceneByName(scene);
        else World.Scenes.LoadScene(scene);
    }

    public void Resume()
    {
        PlayTouch();
        Time.TimeScale = 1;
        SceneObject.SetActive(false);
    }

    public void GoToHomeScreen()
    {
        PlayTouch();
        Time.TimeScale = 1;
        OutcomeDialog.OpenScene(World, (int)SceneIndexes.HomeScene);
    }

    private void PlayTouch() => SoundManager.Instance?.PlaySound(_touchBtn);
}
