using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Routes Raylib's messages to stderr and turns a failed window start into a clear exit. Raylib
/// carries on after its platform layer fails (no display, no OpenGL 3.3 context) and then crashes in
/// native code, so the failure is caught from its own warning, before that happens.
/// </summary>
static unsafe class RaylibLog
{
    // No API, no such OpenGL version, no pixel format, no platform (display): the window cannot exist.
    static readonly int[] fatalGlfwErrors = { 0x00010006, 0x00010007, 0x00010009, 0x0001000E };

    static string? lastGlfwError;

    /// <summary>
    /// True while the window is being created; failures then end the process. Raylib's information
    /// lines are let through meanwhile, only to read the <see cref="Renderer"/>.
    /// </summary>
    public static bool Starting
    {
        get => starting;
        set
        {
            starting = value;
            Raylib.SetTraceLogLevel(value ? TraceLogLevel.Info : TraceLogLevel.Warning);
        }
    }

    static bool starting;

    /// <summary>The OpenGL renderer's name as the driver gives it, once the window exists.</summary>
    public static string? Renderer { get; private set; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        if (level < (int)TraceLogLevel.Warning)
        {
            const string rendererLine = "> Renderer:";
            var at = message.IndexOf(rendererLine, StringComparison.Ordinal);
            if (at >= 0) Renderer = message[(at + rendererLine.Length)..].Trim();
            return;
        }
        var fatal = message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) ||
                    message.StartsWith("GLAD: Cannot load", StringComparison.Ordinal);
        const string errorPrefix = "GLFW: Error: ";
        if (message.StartsWith(errorPrefix, StringComparison.Ordinal))
        {
            var at = message.IndexOf("Description:", StringComparison.Ordinal);
            lastGlfwError = at >= 0 ? message[(at + "Description:".Length)..].Trim() : message;
            // Some drivers crash right after refusing the context, before Raylib's own failure message.
            var end = message.IndexOf(' ', errorPrefix.Length);
            if (end > 0 && int.TryParse(message.AsSpan(errorPrefix.Length, end - errorPrefix.Length), out var code))
                fatal |= Array.IndexOf(fatalGlfwErrors, code) >= 0;
        }
        if (Starting && fatal)
        {
            Log.Error($"Could not open a window ({lastGlfwError ?? message}); run with --headless to play without one.");
            Console.Error.Flush();
            Environment.Exit(1);
        }
        if (level >= (int)TraceLogLevel.Error) Log.Error($"raylib: {message}");
        else if (!Starting) Log.Warning($"raylib: {message}");
    }
}
