using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Menu buttons that open a scene through the fade, once, or quit the game.</summary>
public class NavigationButtonManager : Behaviour
{
    /// <summary>Set by the first navigation and never cleared: a second press during the fade loads nothing.</summary>
    public bool isNavigation;
    public AudioClip? _touchBtn;

    public void NavigateToScene(int sceneIndex)
    {
        SoundManager.Instance?.PlaySound(_touchBtn);
        if (isNavigation) return;
        var transition = SceneTransitionManager.Instance;
        if (transition is not null) transition.OpenScene(sceneIndex);
        else World.Scenes.LoadScene(sceneIndex);
        isNavigation = true;
    }

    public void ExitGame()
    {
        SoundManager.Instance?.PlaySound(_touchBtn);
        World.Quit();
    }
}
