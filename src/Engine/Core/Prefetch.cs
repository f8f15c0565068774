using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Buccaneer.Engine;

/// <summary>
/// Asks the processor to start fetching an object while the pass is still busy with earlier ones.
/// The per-frame passes visit thousands of objects spread over the heap and spend most of their time
/// waiting for memory; a hint a few objects ahead overlaps those waits. Only a hint: it reads and
/// changes nothing, and an object moved by the collector since just costs a wasted fetch.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        // An object's fields fill a line or two from its start.
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    /// <summary>Fetches the lines over an object's first <paramref name="bytes"/> bytes (a large object read all over).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int b = 0; b < bytes; b += 64) Sse.Prefetch0(at + b);
    }
}
