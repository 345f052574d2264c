using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildstrike.Engine;

namespace Wildstrike.Desktop;

/// <summary>
/// Sends raylib's own messages (window, GL, textures) through the engine log, tagged "raylib:". Its many
/// start-up and resource lines go in at debug level (the log file only); warnings and errors reach the console.
/// </summary>
static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // An exception must not cross back into native code: it would take the process down.
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(Prefix + message);
                    break;
                case TraceLogLevel.Warning:
                    Log.Info(Prefix + "warning: " + message);
                    break;
                default:
                    Log.Debug(Prefix + message);
                    break;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"raylib log callback failed: {e.Message}");
        }
    }
}
