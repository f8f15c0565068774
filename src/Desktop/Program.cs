using Buccaneer.Desktop;

return Launcher.Run(args);

namespace Buccaneer.Desktop
{
    public static class Launcher
    {
        /// <summary>Exit code for a command line (or a recording) that cannot be run.</summary>
        public const int BadArguments = 2;

        /// <summary>Exit code when a content file cannot be loaded.</summary>
        public const int BadContent = 3;

        /// <summary>Exit code when no window can be opened.</summary>
        public const int NoDisplay = 4;

        /// <summary>Exit code when another copy of the game runs on the same data folder.</summary>
        public const int AlreadyRunning = 5;

        public static int Run(string[] args)
        {
            CommandLine options;
            try { options = CommandLine.Parse(args); }
            catch (CommandLineException ex)
            {
                Console.Error.WriteLine("Buccaneer Isles: " + ex.Message);
                Console.Error.WriteLine(CommandLine.Usage);
                return BadArguments;
            }
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            try
            {
                using var host = new GameHost(options);
                // The window's code is only reached with a window, so headless runs never load raylib.
                using IPlatform platform = options.Headless ? new HeadlessPlatform() : OpenWindow();
                return host.Run(platform);
            }
            catch (Exception ex) when (ex is CommandLineException or RecordingFormatException)
            {
                Console.Error.WriteLine("Buccaneer Isles: " + ex.Message);
                return BadArguments;
            }
            catch (Buccaneer.Engine.DataFolderInUseException ex)
            {
                Console.Error.WriteLine("Buccaneer Isles: " + ex.Message);
                return AlreadyRunning;
            }
            catch (NoDisplayException ex)
            {
                Console.Error.WriteLine("Buccaneer Isles: " + ex.Message);
                return NoDisplay;
            }
            catch (Buccaneer.Engine.ContentException ex)
            {
                // A broken content file: name it, do not dump a stack on the player.
                Console.Error.WriteLine("Buccaneer Isles: the game's content is damaged: " + ex.Message);
                return BadContent;
            }
        }

        private static IPlatform OpenWindow()
        {
            // raylib cannot recover from a failed window set-up, so check for a display first.
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new NoDisplayException("there is no display to open the window on (DISPLAY is not set); use --headless, or xvfb-run");
            if (OperatingSystem.IsLinux() && !DisplayProbe.CanOpen())
                throw new NoDisplayException($"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened; use --headless, or xvfb-run");
            return new RaylibPlatform();
        }
    }

    /// <summary>Asks X11 directly whether the display opens (raylib crashes when it does not).</summary>
    internal static class DisplayProbe
    {
        // A null name opens the display named by DISPLAY.
        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        public static bool CanOpen()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true; // Wayland: leave it to raylib
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return false;
                XCloseDisplay(d);
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return true; // no X library to ask; raylib will say
            }
        }
    }

    /// <summary>No window can be opened here.</summary>
    public sealed class NoDisplayException(string message) : Exception(message);
}
