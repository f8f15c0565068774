using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Buccaneer.Desktop;

/// <summary>
/// raylib's messages, printed as raylib prints them, except on a thread that asked for quiet: the
/// sound device opens on the loading thread while the window opens on the main one, and a missing
/// device is said once in the game's words without hiding what the window has to say meanwhile.
/// </summary>
public static class RaylibLog
{
    [ThreadStatic] private static bool _quiet;
    private static bool _installed;

    /// <summary>Routes raylib's messages through <see cref="Print"/> at warning level; call before the window opens.</summary>
    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Print);
    }

    /// <summary>Drops raylib's warnings raised on this thread until the scope ends (errors still show).</summary>
    public static Quiet QuietOnThisThread() => new();

    public readonly struct Quiet : IDisposable
    {
        private readonly bool _was;
        public Quiet() { _was = _quiet; _quiet = true; }
        public void Dispose() => _quiet = _was;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Print(int level, sbyte* text, sbyte* args)
    {
        if (_quiet && level < (int)TraceLogLevel.Error) return;
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Console.WriteLine(Prefix((TraceLogLevel)level) + message);
        // raylib stops the program after a fatal message, but only when it prints the message itself.
        if (level >= (int)TraceLogLevel.Fatal) Environment.Exit(1);
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
