using Buccaneer.Desktop;

return Launcher.Run(args);

namespace Buccaneer.Desktop
{
    public static class Launcher
    {
        /// <summary>Exit code when something the game did not foresee stopped it; the log has the details.</summary>
        public const int UnexpectedError = 1;

        /// <summary>Exit code for a command line (or a recording) that cannot be run.</summary>
        public const int BadArguments = 2;

        /// <summary>Exit code when a content file cannot be loaded.</summary>
        public const int BadContent = 3;

        /// <summary>Exit code when no window can be opened.</summary>
        public const int NoDisplay = 4;

        /// <summary>Exit code when another copy of the game runs on the same data folder.</summary>
        public const int AlreadyRunning = 5;

        /// <summary>The build's version, as --version and the log's first line give it.</summary>
        public static string Version { get; } = ShortVersion(
            typeof(Launcher).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
            ?? typeof(Launcher).Assembly.GetName().Version?.ToString() ?? "unknown");

        // "1.0.0+<40 hex digits of the commit>" reads as 1.0.0+abc1234, as short commit names do.
        private static string ShortVersion(string v) =>
            v.IndexOf('+') is var plus and > 0 && v.Length > plus + 8 ? v[..(plus + 8)] : v;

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
            if (options.Version)
            {
                Console.WriteLine("Buccaneer Isles " + Version);
                return 0;
            }
            try
            {
                using var host = new GameHost(options);
                // The window's code is only reached with a window, so headless runs never load raylib.
                if (options.Headless)
                {
                    using var headless = new HeadlessPlatform();
                    return host.Run(headless);
                }
                return RunWindowed(host);
            }
            catch (Exception ex) when (ex is CommandLineException or RecordingFormatException or Buccaneer.Engine.DataDirectoryException)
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
            catch (Exception ex)
            {
                // One line for the player; the stack went to log.txt for the bug report.
                Console.Error.WriteLine($"Buccaneer Isles stopped on an unexpected error ({ex.GetType().Name}: {ex.Message.Split('\n')[0]}); log.txt in the data folder has the details");
                return UnexpectedError;
            }
        }

        private static int RunWindowed(GameHost host)
        {
            var display = HoldDisplay();
            WindowedStart? start = null;
            RaylibPlatform window;
            try
            {
                if (WindowedStart.CanOverlap(host.World))
                {
                    // The first scene loads and the sound device opens on a worker while the window opens here.
                    RaylibLog.Install();
                    start = new WindowedStart();
                    host.StartLoading(start.BeforeLoad, start.AfterLoad);
                    window = new RaylibPlatform(start);
                }
                else window = new RaylibPlatform();
            }
            catch
            {
                host.AbandonLoading();
                start?.Dispose();
                throw;
            }
            finally { display?.Dispose(); }
            using (start)
            using (window)
                return host.Run(window);
        }

        /// <summary>The display, checked and held open until the window has its own connection to it (null where not asked).</summary>
        private static DisplayProbe? HoldDisplay()
        {
            // raylib cannot recover from a failed window set-up, so check for a display first. Its
            // Linux build draws through X11 only: a Wayland session without XWayland has no display for it.
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new NoDisplayException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                    ? "there is no display to open the window on (DISPLAY is not set); use --headless, or xvfb-run"
                    : "there is no display to open the window on: the game needs X11 and DISPLAY is not set (in a Wayland session, turn XWayland on); use --headless, or xvfb-run");
            if (!OperatingSystem.IsLinux()) return null;
            return DisplayProbe.Hold()
                ?? throw new NoDisplayException($"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened; use --headless, or xvfb-run");
        }
    }

    /// <summary>
    /// Asks X11 directly whether the display opens (raylib crashes when it does not), and keeps
    /// that connection until the window has opened: an X server whose last client leaves resets
    /// and turns new connections away meanwhile, so a probe closed just before raylib connects
    /// made raylib's own connection fail now and then. A connection turned away by such a reset
    /// is tried again for a moment.
    /// </summary>
    public sealed class DisplayProbe : IDisposable
    {
        public const int Tries = 40;
        public const int MillisecondsBetweenTries = 5;

        // A null name opens the display named by DISPLAY.
        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string? name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        private IntPtr _display;

        private DisplayProbe(IntPtr display) => _display = display;

        /// <summary>The open display (the one DISPLAY names, or <paramref name="name"/>), or null when it cannot be opened.</summary>
        public static DisplayProbe? Hold(string? name = null)
        {
            try
            {
                for (int i = 0; i < Tries; i++)
                {
                    if (i > 0) Thread.Sleep(MillisecondsBetweenTries);
                    var d = XOpenDisplay(name);
                    if (d != IntPtr.Zero) return new DisplayProbe(d);
                }
                return null;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return new DisplayProbe(IntPtr.Zero); // no X library to ask; raylib will say
            }
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>No window can be opened here.</summary>
    public sealed class NoDisplayException(string message) : Exception(message);
}
