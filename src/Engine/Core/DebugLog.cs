namespace Buccaneer.Engine;

/// <summary>
/// The debug log: every line goes to the console (unless muted), to an optional log file, and
/// stays readable in <see cref="Lines"/> so tests can assert on what the game reported.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private StreamWriter? _file;

    /// <summary>Console output is off in tests by default; the executable turns it on.</summary>
    public bool EchoToConsole { get; set; }

    public IReadOnlyList<string> Lines => _lines;

    public int ErrorCount { get; private set; }

    /// <summary>Caps memory in very long runs; the file keeps everything.</summary>
    public int MaxKeptLines { get; set; } = 20000;

    public void OpenFile(string path)
    {
        // A game writing a file runs long: room for every kept line now, so a trace line in play
        // never grows the list (an array this big lives outside the young generation).
        if (_lines.Capacity < MaxKeptLines) _lines.Capacity = MaxKeptLines;
        _file?.Dispose();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The previous run's log is kept one start longer: after a crash it is the evidence.
        if (File.Exists(path))
        {
            try { File.Move(path, Path.ChangeExtension(path, ".previous" + Path.GetExtension(path)), overwrite: true); }
            catch (IOException) { }
        }
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(string message) => Add(message);

    /// <summary>
    /// The game's own trace lines ("player enter: 1" each frame a coin is touched): kept and written
    /// to the file like any line, but not echoed to the console, where they would bury the messages
    /// a player starting the game from a terminal should see.
    /// </summary>
    public void Diagnostic(string message) => Add(message, echo: false);

    public void Warning(string message) => Add("Warning: " + message);

    public void Error(string message)
    {
        ErrorCount++;
        Add("Error: " + message);
    }

    public bool Contains(string fragment) => _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The clock of the file's time stamps (tests fix it).</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    private void Add(string line, bool echo = true)
    {
        if (_lines.Count >= MaxKeptLines) _lines.RemoveRange(0, MaxKeptLines / 2);
        _lines.Add(line);
        // The console gets a message's first line; a stack trace below it is for the file and the bug report.
        if (EchoToConsole && echo)
        {
            int end = line.IndexOf('\n');
            Console.WriteLine(end < 0 ? line : line[..end].TrimEnd('\r'));
        }
        if (_file is null) return;
        // Every line of the file carries the time, continuation lines included. Written from
        // spans: a trace line in play must make no garbage.
        Span<char> stamp = stackalloc char[32];
        Clock().TryFormat(stamp, out int written, "yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
        stamp = stamp[..written];
        try
        {
            var rest = line.AsSpan();
            while (true)
            {
                int end = rest.IndexOf('\n');
                var part = end < 0 ? rest : rest[..end];
                _file.Write(stamp);
                _file.WriteLine(part.TrimEnd('\r'));
                if (end < 0) break;
                rest = rest[(end + 1)..];
            }
        }
        catch (IOException) { /* a full disk must not stop the game */ }
    }

    public void Dispose()
    {
        // Closing flushes what a full disk refused; that must not crash the exit either.
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }
}
