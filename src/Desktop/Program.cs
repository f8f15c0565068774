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
            catch (Buccaneer.Engine.ContentException ex)
            {
                // A broken content file: name it, do not dump a stack on the player.
                Console.Error.WriteLine("Buccaneer Isles: the game's content is damaged: " + ex.Message);
                return BadContent;
            }
        }

        private static IPlatform OpenWindow() => new RaylibPlatform();
    }
}
