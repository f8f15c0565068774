/*
 * Covers where user data goes on Linux and what DebugLog writes to its two outputs. The path test
 * passes the XDG and home values as arguments, so the real environment plays no part. The log test
 * fixes the clock, swaps the process-wide console writer for a StringWriter, then compares the
 * console's lines with those of the file.
 */
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class DataPathsAndLogTests
{
    [Fact]
    public void The_linux_data_folder_follows_xdg_then_home_and_never_falls_back_to_a_relative_path()
    {
        var home = Directory.CreateTempSubdirectory("bi-home-").FullName;
        try
        {
            // A rooted XDG value is enough by itself: home is null here and isn't needed.
            Assert.Equal(Path.Combine("/data", "BuccaneerIsles"), DataPaths.ForLinux("/data", null));
            // A relative XDG value is ignored as if unset, so the home folder decides.
            Assert.Equal(Path.Combine(home, ".local", "share", "BuccaneerIsles"), DataPaths.ForLinux("relative/xdg", home));
            Assert.Equal(Path.Combine(home, ".local", "share", "BuccaneerIsles"), DataPaths.ForLinux(null, home));
            // The last value is rooted but was never created, so home must exist as well as be
            // absolute. The message has to point the user to the option that gets round the
            // problem.
            foreach (var bad in new[] { null, "", "not/rooted", Path.Combine(home, "gone") })
                Assert.Contains("--data-dir", Assert.Throws<DataDirectoryException>(() => DataPaths.ForLinux(null, bad)).Message);
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void Every_line_of_the_log_file_is_time_stamped_and_the_console_gets_only_a_messages_first_line()
    {
        var dir = Directory.CreateTempSubdirectory("bi-log-").FullName;
        var console = Console.Out;
        var echo = new StringWriter();
        try
        {
            // The clock's final 9 is milliseconds, which the file pads to .009. Leaving this block
            // disposes the log before the file is read back.
            using (var log = new DebugLog { EchoToConsole = true, Clock = () => new DateTime(2026, 5, 4, 3, 2, 1, 9) })
            {
                log.OpenFile(Path.Combine(dir, "log.txt"));
                Console.SetOut(echo);
                log.Write("first");
                log.Diagnostic("player enter: 1");
                // Mixes \n and \r\n on purpose: both must split into separately stamped lines,
                // with the indentation kept.
                log.Error("it broke\n   at Somewhere.Deep()\r\n   at Else()");
            }
            // Other tests may write to the console meanwhile: look for these lines, not at the whole.
            var echoed = echo.ToString().Split(Environment.NewLine);
            Assert.Contains("first", echoed);
            Assert.Contains("Error: it broke", echoed);
            Assert.DoesNotContain(echoed, l => l.Contains("Somewhere.Deep"));
            Assert.DoesNotContain("player enter: 1", echoed); // trace lines are for the file

            Assert.Equal(new[]
            {
                "2026-05-04 03:02:01.009 first",
                "2026-05-04 03:02:01.009 player enter: 1",
                "2026-05-04 03:02:01.009 Error: it broke",
                "2026-05-04 03:02:01.009    at Somewhere.Deep()",
                "2026-05-04 03:02:01.009    at Else()",
            }, File.ReadAllLines(Path.Combine(dir, "log.txt")));
        }
        finally
        {
            // The console writer is shared by the whole process, so it's put back even when an
            // assertion fails.
            Console.SetOut(console);
            Directory.Delete(dir, true);
        }
    }
}
