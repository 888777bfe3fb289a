using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pebblewick.Engine.Core;
using Raylib_cs;

namespace Pebblewick.Desktop.Host;

/// <summary>Routes the window library's own log into the game log, so its failures are seen and counted.</summary>
internal static unsafe class RaylibLog
{
    private static Log? s_log;

    /// <summary>Also pass raylib's information lines (GL driver, window, textures) to the log.</summary>
    public static bool Verbose;

    /// <summary>While set, raylib's lines are counted but not logged (the host reports the outcome itself).</summary>
    public static bool Quiet;

    public static int Errors { get; private set; }
    public static string? LastError { get; private set; }

    public static void Install(Log log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var l = (TraceLogLevel)level;
            if (l >= TraceLogLevel.Error) { Errors++; LastError = message; }
            if (Quiet || s_log == null) return;
            if (l >= TraceLogLevel.Error) s_log.Error("raylib: " + message);
            else if (l == TraceLogLevel.Warning) s_log.Warning("raylib: " + message);
            else if (Verbose) s_log.Info("raylib: " + message);
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
