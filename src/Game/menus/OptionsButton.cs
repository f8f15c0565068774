using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>The settings dialog's options button: the page is inactive until shown, and stored button calls skip inactive objects.</summary>
public class OptionsButton : Behaviour
{
    public OptionsPage? page;

    public void Open() => page?.Open();
}
