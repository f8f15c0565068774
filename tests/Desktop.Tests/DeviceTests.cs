/*
 * Checks the choice of the active gamepad, the filter for controller mapping lines and the
 * detection of touch screens, all on made-up readings and texts, so no device is needed. The
 * chooser keeps its choice between updates, so the order of calls within a test matters; the other
 * two are plain functions of their input.
 */
namespace Buccaneer.Desktop.Tests;

public class GamepadChooserTests
{
    /// <summary>
    /// The flags are, in order, a device being present, having a mapping and being used at the
    /// moment; the default reading is an empty slot.
    /// </summary>
    private static readonly PadReading Empty = default;
    private static readonly PadReading Unmapped = new(true, false, false);
    private static readonly PadReading Mapped = new(true, true, false);
    private static readonly PadReading Pressed = new(true, true, true);

    [Fact]
    public void An_unmapped_device_in_the_first_slot_does_not_hide_the_pad_behind_it()
    {
        var c = new GamepadChooser();
        c.Update(new[] { Unmapped, Mapped, Empty, Empty });
        Assert.Equal(1, c.Active);
    }

    [Fact]
    public void The_last_pad_used_wins_and_an_unplugged_one_hands_over()
    {
        var c = new GamepadChooser();
        c.Update(new[] { Mapped, Mapped, Empty, Empty });
        Assert.Equal(0, c.Active);
        // Use moves the choice from slot 0 to slot 1. It then stays there without further input
        // until that pad is gone, and -1 means that no pad is left.
        c.Update(new[] { Mapped, Pressed, Empty, Empty });
        Assert.Equal(1, c.Active);
        // Staying on the pad in use while the other idles.
        c.Update(new[] { Mapped, Mapped, Empty, Empty });
        Assert.Equal(1, c.Active);
        c.Update(new[] { Mapped, Empty, Empty, Empty });
        Assert.Equal(0, c.Active);
        c.Update(new[] { Empty, Empty, Empty, Empty });
        Assert.Equal(-1, c.Active);
        // Plugged back in.
        Assert.True(c.Update(new[] { Empty, Empty, Mapped, Empty }));
        Assert.Equal(2, c.Active);
    }
}

public class DeviceFileTests
{
    /// <summary>
    /// Only the line with a full GUID of 32 hexadecimal digits passes: the short one has 24, and
    /// the bad one ends in z.
    /// </summary>
    [Fact]
    public void Only_mapping_lines_of_a_controller_database_reach_raylib()
    {
        var lines = new[]
        {
            "# Community mappings",
            "",
            "030000005e0400008e02000014010000,Some Pad,a:b0,b:b1,leftx:a0,platform:Linux,",
            "not a mapping at all",
            "030000005e0400008e020000,Short Guid,a:b0,",
            "0300000000000000000000000000000z,Bad Hex,a:b0,",
        };
        Assert.Equal(new[] { lines[2] }, RaylibDevices.MappingLines(lines));
    }

    private const string TouchPad = """
        I: Bus=0018 Vendor=06cb Product=cd7d Version=0100
        N: Name="Touchpad"
        B: PROP=5
        B: EV=b
        B: ABS=2e0800000000003
        """;

    private const string TouchScreen = """
        I: Bus=0003 Vendor=04f3 Product=2234 Version=0111
        N: Name="Touchscreen"
        B: PROP=2
        B: EV=1b
        B: ABS=3273800000000003
        """;

    private const string PenTablet = """
        I: Bus=0003 Vendor=056a Product=0374 Version=0100
        N: Name="Pen"
        B: PROP=2
        B: ABS=1000d000003
        """;

    /// <summary>
    /// The pen has the same PROP value as the touch screen, so only its ABS line can rule it out.
    /// In the joined row a blank line separates two devices, and one touch screen among them is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(TouchPad, false)]
    [InlineData(PenTablet, false)]
    [InlineData(TouchScreen, true)]
    [InlineData(TouchPad + "\n\n" + TouchScreen, true)]
    [InlineData("", false)]
    public void A_touch_screen_is_a_direct_device_with_multi_touch_positions(string devices, bool expected) =>
        Assert.Equal(expected, TouchScreens.AnyTouchScreen(devices));
}
