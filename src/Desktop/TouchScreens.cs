using System.Globalization;
using System.Runtime.InteropServices;

namespace Buccaneer.Desktop;

/// <summary>
/// Whether the machine has a touch screen. On a desktop, touches reach the window as the mouse,
/// so the window cannot tell a finger from a click; the system's device list can.
/// </summary>
public static class TouchScreens
{
    public static bool Present()
    {
        try
        {
            if (OperatingSystem.IsLinux())
                return File.Exists(LinuxDevices) && AnyTouchScreen(File.ReadAllText(LinuxDevices));
            if (OperatingSystem.IsWindows()) return GetSystemMetrics(MaximumTouches) > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        return false;
    }

    private const string LinuxDevices = "/proc/bus/input/devices";

    // Input properties: bit 1 is "direct" (the pointer is where the finger is: a screen, not a pad).
    private const int DirectProperty = 1;
    // Absolute axes: 0x35 is the multi-touch x position.
    private const int MultiTouchX = 0x35;

    /// <summary>
    /// Reads the kernel's input device list: a touch screen is a direct device with multi-touch
    /// positions (a touchpad has those too, but is not direct; a pen tablet is direct without them).
    /// </summary>
    public static bool AnyTouchScreen(string deviceList)
    {
        foreach (var block in deviceList.Replace("\r", "").Split("\n\n"))
        {
            bool direct = false, multiTouch = false;
            foreach (var line in block.Split('\n'))
            {
                if (line.StartsWith("B: PROP=", StringComparison.Ordinal)) direct = HasBit(line[8..], DirectProperty);
                else if (line.StartsWith("B: ABS=", StringComparison.Ordinal)) multiTouch = HasBit(line[7..], MultiTouchX);
            }
            if (direct && multiTouch) return true;
        }
        return false;
    }

    /// <summary>The kernel prints bit masks as space-separated hex words, most significant first.</summary>
    private static bool HasBit(string mask, int bit)
    {
        var words = mask.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int word = bit / 64, index = words.Length - 1 - word;
        if (index < 0) return false;
        if (!ulong.TryParse(words[index], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)) return false;
        return (value >> (bit % 64) & 1) != 0;
    }

    private const int MaximumTouches = 95;

    [DllImport("user32.dll")]
    private static extern int GetSystemMetrics(int index);
}
