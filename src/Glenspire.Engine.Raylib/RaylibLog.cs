using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glenspire.Engine.Logging;
using Raylib_cs;

namespace Glenspire.Engine.Raylib;

/// <summary>Routes raylib's own log lines into the engine log, prefixed "raylib: ".</summary>
public static unsafe class RaylibLog
{
    /// <summary>Installs the route; raylib lines below <paramref name="minimum"/> are dropped by raylib itself.</summary>
    public static void Install(TraceLogLevel minimum = TraceLogLevel.Info)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(minimum);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Maps a raylib level to ours: warnings stay warnings, errors and fatals are errors, info stays info, the rest is debug.</summary>
    public static LogLevel Map(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warn,
        TraceLogLevel.Info => LogLevel.Info,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            EngineLog.Write(Map(level), "raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must never cross back into native code.
        }
    }
}
