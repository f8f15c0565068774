using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A how-to-play line that names the controls of some actions. With the default controls the
/// content's own words stay ("ARROWS OR A / D"); once the player remapped one of them, the line
/// names what is bound now.
/// </summary>
public class BindingLabel : Behaviour
{
    public ControlAction[] actions = Array.Empty<ControlAction>();
    public bool gamepad;
    /// <summary>Where the controls go in the line ("{0}: JUMP").</summary>
    public string format = "{0}";

    public override void Start()
    {
        if (GetComponent<Label>() is not { } label || actions.Length == 0) return;
        var options = OptionsStore.Current(World);
        // Looked at without a closure: a screen's lines start together as it opens, in play.
        foreach (var a in actions)
            if (ControlBindings.IsRemapped(options, a, gamepad))
            {
                NameControls(label, options);
                return;
            }
    }

    private void NameControls(Label label, GameOptions options)
    {
        try
        {
            label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, string.Join(actions.Length > 2 ? ", " : " / ", actions.Select(a => ControlBindings.Captions(options, a, gamepad, " OR "))));
        }
        catch (FormatException) { World.Log.Warning($"'{Name}': the binding line's format '{format}' is not a text with {{0}} in it"); }
    }
}
