using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>Shows the on-screen control panel it sits on only where touch is the way to play; decided once per scene.</summary>
public class EnablePlayerControls : Behaviour
{
    public override void Start() => SceneObject.SetActive(MobilePlatform.IsMobile(World));
}
