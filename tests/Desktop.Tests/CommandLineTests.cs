/*
 * Checks how the desktop program reads its arguments, which exit codes it returns, and how it fits
 * the picture into a window. Parsing and letterbox tests call pure functions and compare results,
 * while the launcher tests run the program inside the test process and judge it by its exit code.
 * The second-copy test also swaps the process-wide error stream, and takes a snapshot of the data
 * folder before and after to prove that nothing was written.
 */
using Buccaneer.Desktop;

namespace Buccaneer.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        // The seed uses the joined form with an equals sign, the other values the separate form,
        // so both are covered, as is a value that starts with a dash.
        var c = CommandLine.Parse(new[]
        {
            "--scene", "Level3", "--data-dir", "/tmp/d", "--content", "/tmp/c", "--headless", "--frames", "30",
            "--record", "a.rec", "--seed=-5", "--touch",
        });
        Assert.Equal("Level3", c.Scene);
        Assert.Equal("/tmp/d", c.DataDirectory);
        Assert.Equal("/tmp/c", c.ContentDirectory);
        Assert.True(c.Headless);
        Assert.Equal(30, c.Frames);
        Assert.Equal("a.rec", c.RecordPath);
        Assert.Equal(-5, c.Seed);
        Assert.True(c.Touch);
        Assert.Null(c.ReplayPath);
        Assert.Null(c.ScreenshotPath);
    }

    [Fact]
    public void No_options_means_a_window_on_the_home_scene_until_quit()
    {
        var c = CommandLine.Parse(Array.Empty<string>());
        Assert.False(c.Headless);
        Assert.Null(c.Scene);
        Assert.Null(c.Frames);
        Assert.Null(c.Seed);
    }

    /// <summary>
    /// Each row joins its arguments with a bar, which the test splits again. The first two rows
    /// differ in order only: an option at the end has no value, and a following option must not be
    /// swallowed as one. Messages are matched as fragments.
    /// </summary>
    [Theory]
    [InlineData("--headless|--frames", "--frames needs a value")]
    [InlineData("--frames|--headless", "--frames needs a value")]
    [InlineData("--frames|ten", "--frames needs a whole number, not 'ten'")]
    [InlineData("--frames|0", "--frames needs a number of at least 1")]
    [InlineData("--seed|1.5", "--seed needs a whole number")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--fly", "unknown option --fly")]
    [InlineData("Level1", "unexpected argument 'Level1'")]
    [InlineData("--seed|1|--seed|2", "--seed is given twice")]
    [InlineData("--headless|--screenshot|a.png", "--screenshot needs a window")]
    [InlineData("--record|x.rec|--replay|x.rec", "--record and --replay name the same file")]
    public void Rejects_bad_command_lines_with_a_clear_message(string args, string message)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split('|')));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_with_code_5_and_touches_nothing()
    {
        string folder = Directory.CreateTempSubdirectory("bi-second-").FullName;
        File.WriteAllText(Path.Combine(folder, "udata.dat"), "the first copy's");
        File.WriteAllText(Path.Combine(folder, "log.txt"), "the first copy's log");
        var stderr = new StringWriter();
        var console = Console.Error;
        int code;
        List<(string, string)> before;
        // The lock is held by this same process, so it must refuse a second holder even there. The
        // snapshot is taken while it is held, just before the second copy starts.
        using (Buccaneer.Engine.DataFolderLock.Acquire(folder))
        {
            before = Snapshot(folder);
            Console.SetError(stderr);
            // The error stream is shared by the whole process, so it is put back even when the
            // launcher throws.
            try { code = Launcher.Run(new[] { "--headless", "--frames", "1", "--data-dir", folder }); }
            finally { Console.SetError(console); }
        }

        Assert.Equal(Launcher.AlreadyRunning, code);
        Assert.Contains("already running on " + folder, stderr.ToString());
        Assert.Equal(before, Snapshot(folder));
        Assert.Contains("5 another copy", CommandLine.Usage);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Leaves out the lock's own file and sorts the paths, because the directory listing promises
    /// no order. The final ToList reads the texts now; a lazy query would read them only at the
    /// comparison and miss a change.
    /// </summary>
    private static List<(string, string)> Snapshot(string folder) => Directory.GetFiles(folder)
        .Where(f => Path.GetFileName(f) != Buccaneer.Engine.DataFolderLock.FileName).Order().Select(f => (f, File.ReadAllText(f))).ToList();

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_help_with_0()
    {
        Assert.Equal(2, Launcher.Run(new[] { "--frames", "-3" }));
        // An unknown scene gives the same code as a bad argument. The random folder name keeps
        // runs apart.
        Assert.Equal(2, Launcher.Run(new[] { "--headless", "--scene", "NoSuchScene", "--frames", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "bi-cli-test-" + Guid.NewGuid().ToString("N")) }));
        Assert.Equal(0, Launcher.Run(new[] { "--help" }));
    }

    /// <summary>
    /// The canvas is 640 by 360. For 2560 x 1000 the width allows 4 and the height 2.77, so the
    /// scale is 2, and the margins are (2560 - 1280) / 2 = 640 and (1000 - 720) / 2 = 140.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2, 0, 0)]
    [InlineData(1920, 1080, 3, 0, 0)]
    [InlineData(1000, 700, 1, 180, 170)]
    [InlineData(2560, 1000, 2, 640, 140)]
    public void Letterbox_uses_whole_number_scales_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale);
        Assert.Equal(ox, box.OffsetX);
        Assert.Equal(oy, box.OffsetY);
    }

    [Fact]
    public void Window_pixels_map_to_canvas_units_centred_with_y_up()
    {
        var box = Letterbox.For(1000, 700); // scale 1, picture at (180, 170)
        Assert.Equal(new System.Numerics.Vector2(0, 0), box.ToCanvas(new(180 + 320, 170 + 180)));
        Assert.Equal(new System.Numerics.Vector2(-320, 180), box.ToCanvas(new(180, 170)));
        Assert.Equal(new System.Numerics.Vector2(320, -180), box.ToCanvas(new(180 + 640, 170 + 360)));
        var big = Letterbox.For(1280, 720);
        // At scale 2, 20 pixels right of and 10 below the centre become 10 and -5 units.
        Assert.Equal(new System.Numerics.Vector2(10, -5), big.ToCanvas(new(640 + 20, 360 + 10)));
    }
}
