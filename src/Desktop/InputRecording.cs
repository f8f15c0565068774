using System.Globalization;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Desktop;

/// <summary>A recording that cannot be read; names the file and the line.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);

/// <summary>
/// A recorded run: the seed, the first scene, whether the on-screen controls were on, every
/// frame's time, the window size whenever it changed (game code reads it) and every input event
/// with the frame that delivered it. Stored as plain text, one item a line, so a diff shows what
/// changed:
/// <code>
/// buccaneer-recording 1
/// seed 42
/// scene Level1
/// touch false
/// frame 1 0.016666668
/// screen 1 1280 720
/// event 1 Key 27 1 0 0
/// </code>
/// Floats are written round-trip so a replay gets the very same bits.
/// </summary>
public sealed class InputRecording
{
    public const string Header = "buccaneer-recording 1";

    public int Seed { get; set; }
    public string Scene { get; set; } = "";
    /// <summary>Frame time of frame n at index n - 1.</summary>
    public List<float> FrameTimes { get; } = new();
    public List<(int Frame, InputEvent Event)> Events { get; } = new();
    public bool Touch { get; set; }
    /// <summary>Window sizes, each from its frame on.</summary>
    public List<(int Frame, int Width, int Height)> ScreenSizes { get; } = new();

    public int LastEventFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    /// <summary>The most events any one frame of the recording holds.</summary>
    public int MostEventsInAFrame()
    {
        int most = 0;
        for (int i = 0, run = 0; i < Events.Count; i++)
        {
            run = i > 0 && Events[i - 1].Frame == Events[i].Frame ? run + 1 : 1;
            most = Math.Max(most, run);
        }
        return most;
    }

    public static string FormatFrame(int frame, float dt) =>
        string.Create(CultureInfo.InvariantCulture, $"frame {frame} {dt:R}");

    public static string FormatScreen(int frame, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"screen {frame} {width} {height}");

    public static string FormatEvent(int frame, InputEvent e) =>
        string.Create(CultureInfo.InvariantCulture,
            $"event {frame} {e.Kind} {e.Code} {e.Value:R} {e.Position.X:R} {e.Position.Y:R}");

    public void Save(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine(Header);
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {Seed}"));
        w.WriteLine("scene " + Scene);
        w.WriteLine(Touch ? "touch true" : "touch false");
        int ev = 0, sc = 0;
        for (int f = 1; f <= FrameTimes.Count; f++)
        {
            w.WriteLine(FormatFrame(f, FrameTimes[f - 1]));
            for (; sc < ScreenSizes.Count && ScreenSizes[sc].Frame <= f; sc++) w.WriteLine(FormatScreen(ScreenSizes[sc].Frame, ScreenSizes[sc].Width, ScreenSizes[sc].Height));
            for (; ev < Events.Count && Events[ev].Frame <= f; ev++) w.WriteLine(FormatEvent(Events[ev].Frame, Events[ev].Event));
        }
        for (; sc < ScreenSizes.Count; sc++) w.WriteLine(FormatScreen(ScreenSizes[sc].Frame, ScreenSizes[sc].Width, ScreenSizes[sc].Height));
        for (; ev < Events.Count; ev++) w.WriteLine(FormatEvent(Events[ev].Frame, Events[ev].Event));
    }

    /// <summary>Largest recording read: about ten hours of play at 60 frames a second.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Longest line read; the longest real line (an event) is under a hundred characters.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Highest frame number: over 19 days at 60 frames a second, and far from overflowing.</summary>
    public const int MaxFrame = 100_000_000;

    /// <summary>Longest piece of a bad line quoted in an error.</summary>
    private const int QuotedLength = 80;

    public static InputRecording Load(string path)
    {
        var parser = new Parser(path);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxFileBytes)
                throw new RecordingFormatException($"{path}: the recording is {file.Length >> 20} MB; recordings are limited to {MaxFileBytes >> 20} MB");
            using var reader = new StreamReader(file);
            // Line by line with a cap, so a damaged file with one endless line is refused, not swallowed
            // whole; each line is read where it lies, so a long recording makes little garbage.
            var line = new char[MaxLineLength];
            int length = 0;
            var buffer = new char[8192];
            int n;
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    char c = buffer[i];
                    if (c == '\n') { parser.Line(line.AsSpan(0, length).TrimEnd('\r')); length = 0; continue; }
                    if (length >= MaxLineLength)
                        throw new RecordingFormatException($"{path}, line {parser.Lines + 1}: longer than {MaxLineLength} characters, not a recording line: '{Quote(new string(line, 0, length))}'");
                    line[length++] = c;
                }
            }
            if (length > 0) parser.Line(line.AsSpan(0, length).TrimEnd('\r'));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"{path}: cannot read the recording: {ex.Message}");
        }
        return parser.Finish();
    }

    private static string Quote(ReadOnlySpan<char> line) => line.Length <= QuotedLength ? line.ToString() : string.Concat(line[..QuotedLength], "...");

    public static InputRecording Parse(IReadOnlyList<string> lines, string fileName)
    {
        var parser = new Parser(fileName);
        for (int i = 0; i < lines.Count; i++) parser.Line(lines[i]);
        return parser.Finish();
    }

    /// <summary>Reads a recording one line at a time, without copying the lines.</summary>
    private sealed class Parser(string fileName)
    {
        private readonly InputRecording _r = new();
        private bool _header, _seed, _scene;
        private readonly Range[] _parts = new Range[8];

        /// <summary>Lines read so far.</summary>
        public int Lines { get; private set; }

        public void Line(ReadOnlySpan<char> raw)
        {
            Lines++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') return;
            if (!_header)
            {
                if (!line.SequenceEqual(Header)) throw Bad(line, $"not a recording (the first line must be '{Header}')");
                _header = true;
                return;
            }
            var r = _r;
            // Eight at most: a line with more has the rest in the last, and no kind of line but a scene's has that many.
            int count = line.Split(_parts, ' ', StringSplitOptions.RemoveEmptyEntries);
            var p = _parts;
            var kind = line[p[0]];
            switch (kind)
            {
                case "seed" when count == 2 && int.TryParse(line[p[1]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s):
                    r.Seed = s; _seed = true; break;
                case "scene" when count >= 2:
                    r.Scene = line["scene ".Length..].Trim().ToString(); _scene = true; break;
                case "touch" when count == 2 && (line[p[1]] is "true" or "false"):
                    r.Touch = line[p[1]] is "true"; break;
                case "screen" when count == 4:
                {
                    int n = FrameNumber(line, line[p[1]]), w = Int(line, line[p[2]]), h = Int(line, line[p[3]]);
                    if (n < 1 || (r.ScreenSizes.Count > 0 && n < r.ScreenSizes[^1].Frame)) throw Bad(line, "screen sizes must come in frame order, from frame 1");
                    if (w < 1 || h < 1 || w > 100000 || h > 100000) throw Bad(line, "a screen size must be positive");
                    r.ScreenSizes.Add((n, w, h));
                    break;
                }
                case "frame" when count == 3:
                {
                    int n = FrameNumber(line, line[p[1]]);
                    if (n != r.FrameTimes.Count + 1) throw Bad(line, $"frame {r.FrameTimes.Count + 1} expected");
                    var dt = Float(line, line[p[2]]);
                    if (dt < 0 || float.IsNaN(dt) || dt > 10) throw Bad(line, "the frame time must be between 0 and 10 seconds");
                    r.FrameTimes.Add(dt);
                    break;
                }
                case "event" when count == 7:
                {
                    int n = FrameNumber(line, line[p[1]]);
                    if (n < 1 || (r.Events.Count > 0 && n < r.Events[^1].Frame)) throw Bad(line, "events must come in frame order, from frame 1");
                    var name = line[p[2]];
                    if (!Enum.TryParse<InputEventKind>(name, ignoreCase: false, out var k) || !Enum.IsDefined(k))
                        throw Bad(line, $"unknown event kind '{Quote(name)}'");
                    var e = new InputEvent(k, Int(line, line[p[3]]), Float(line, line[p[4]]), new Vector2(Float(line, line[p[5]]), Float(line, line[p[6]])));
                    r.Events.Add((n, e));
                    break;
                }
                default:
                    throw Bad(line, "expected 'seed N', 'scene NAME', 'touch true|false', 'frame N SECONDS', 'screen N WIDTH HEIGHT' or 'event N KIND CODE VALUE X Y'");
            }
        }

        public InputRecording Finish()
        {
            if (!_header) throw new RecordingFormatException($"{fileName}: empty file, not a recording");
            if (!_seed) throw new RecordingFormatException($"{fileName}: the recording has no 'seed' line");
            if (!_scene) throw new RecordingFormatException($"{fileName}: the recording has no 'scene' line");
            return _r;
        }

        private RecordingFormatException Bad(ReadOnlySpan<char> line, string why) => new($"{fileName}, line {Lines}: {why}: '{Quote(line)}'");

        private int Int(ReadOnlySpan<char> line, ReadOnlySpan<char> t) =>
            int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(line, $"'{Quote(t)}' is not a whole number");

        private int FrameNumber(ReadOnlySpan<char> line, ReadOnlySpan<char> t) =>
            Int(line, t) is var f && f <= MaxFrame ? f : throw Bad(line, $"frame numbers go up to {MaxFrame}");

        private float Float(ReadOnlySpan<char> line, ReadOnlySpan<char> t) =>
            float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(line, $"'{Quote(t)}' is not a number");
    }
}

/// <summary>
/// Writes a recording as the run goes, so a crash still leaves every frame up to it. A disk that
/// fills up stops the recording (said once in the log), never the game.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private StreamWriter? _writer;
    private readonly World _world;
    private readonly string _path;

    /// <summary>Creates the file; a path that cannot be written is a bad argument, said in words.</summary>
    public static StreamWriter Open(string path) =>
        OutputFile.Prepare("--record", path, "cannot write the recording there",
            full => new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)));

    public InputRecorder(string path, World world, string scene) : this(Open(path), path, world, scene) { }

    public InputRecorder(StreamWriter writer, string path, World world, string scene)
    {
        _world = world;
        _writer = writer;
        _path = path;
        Write(InputRecording.Header);
        Write(string.Create(CultureInfo.InvariantCulture, $"seed {world.Random.Seed}"));
        Write("scene " + scene);
        Write(world.Input.TouchUsed ? "touch true" : "touch false");
        world.Input.Delivered += OnDelivered;
    }

    /// <summary>False once writing failed.</summary>
    public bool Recording => _writer is not null;

    private (int, int) _screen;

    /// <summary>Call before running frame <paramref name="frame"/> with its frame time.</summary>
    public void BeginFrame(int frame, float dt)
    {
        Write(InputRecording.FormatFrame(frame, dt));
        var size = (_world.Screen.Width, _world.Screen.Height);
        if (size == _screen) return;
        _screen = size;
        Write(InputRecording.FormatScreen(frame, size.Item1, size.Item2));
    }

    private void OnDelivered(InputEvent e) => Write(InputRecording.FormatEvent(_world.Time.FrameCount, e));

    private void Write(string line)
    {
        if (_writer is null) return;
        try { _writer.WriteLine(line); }
        catch (IOException ex) { Stop(ex); }
    }

    private void Stop(IOException ex)
    {
        _world.Log.Error($"Recording stopped: {_path}: {ex.Message}");
        var w = _writer;
        _writer = null;
        _world.Input.Delivered -= OnDelivered;
        // What the disk refused cannot be flushed at close either.
        try { w?.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _world.Input.Delivered -= OnDelivered;
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); }
        catch (IOException ex) { _world.Log.Error($"Recording stopped: {_path}: its last lines are lost: {ex.Message}"); }
    }
}
