namespace Buccaneer.Desktop;

/// <summary>What one gamepad slot reads this frame.</summary>
/// <param name="Present">A device is plugged in at this slot.</param>
/// <param name="Live">It reports any state at all: a button down or an axis off zero. A device
/// without a mapping reads all zeros for ever (the mapped state call fails), while a mapped pad's
/// triggers rest at -1, so a mapped pad is live from its first frame.</param>
/// <param name="Used">A button went down or the stick left its dead zone this frame.</param>
public readonly record struct PadReading(bool Present, bool Live, bool Used);

/// <summary>
/// Picks the gamepad the game listens to: the first one that has a mapping, and from then on the
/// last one the player touched. An unmapped joystick in the first slot (a wheel, a tablet pen, a
/// flight stick) so never hides a real pad behind it, and a pad that is unplugged hands over to
/// the next without the game noticing more than a release of its buttons.
/// </summary>
public sealed class GamepadChooser
{
    public const int Slots = 4;

    /// <summary>The slot read this frame, or -1 for none.</summary>
    public int Active { get; private set; } = -1;

    /// <summary>Takes this frame's readings (one per slot); returns true when the active pad changed.</summary>
    public bool Update(ReadOnlySpan<PadReading> slots)
    {
        int before = Active;
        // The pad the player just used wins, even over one that is still held elsewhere.
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Present && slots[i].Used) { Active = i; return Active != before; }
        if (Active >= 0 && Active < slots.Length && slots[Active].Present && slots[Active].Live) return false;
        Active = -1;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Present && slots[i].Live) { Active = i; break; }
        return Active != before;
    }
}
