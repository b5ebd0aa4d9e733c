using System.Runtime.InteropServices;

namespace Tunara.Platform.Desktop;

/// <summary>
/// How many frames old the window's back buffer is, as the GLX driver tells it (1: it holds the last
/// frame presented, 0: unknown or new). Drivers that do not offer the query, other windowing systems
/// and any failure give 0, and the frame is then drawn whole.
/// </summary>
internal static unsafe partial class BufferAge
{
    private const string Gl = "libGL.so.1";
    private const int GlxBackBufferAge = 0x20F4;
    private const int GlxScreen = 0x800C;

    private static int _state; // 0: not looked at yet, 1: offered, -1: not offered

    /// <summary>Whether the query was turned off for this process (a full redraw every frame, for comparing).</summary>
    public static bool Disabled { get; set; } =
        Environment.GetEnvironmentVariable("TUNARA_FULL_REDRAW") is "1";

    /// <summary>
    /// For checking the marks on a driver that keeps its back buffer but does not say so
    /// (<c>TUNARA_ASSUME_BUFFER_AGE=N</c>, with the redraw check): the age taken as given. Never for play.
    /// </summary>
    private static readonly int Assumed =
        int.TryParse(Environment.GetEnvironmentVariable("TUNARA_ASSUME_BUFFER_AGE"), out int a) && a is > 0 and <= 8 ? a : 0;

    private static int _frames, _unknownInARow;

    /// <summary>Frames in a row of an unknown age after which the driver is taken not to tell it.</summary>
    private const int GiveUpAfter = 120;

    /// <summary>The current back buffer's age; call it between frames or at the start of one, on the thread that draws.</summary>
    public static int Query()
    {
        if (Assumed > 0 && !Disabled)
            return ++_frames > Assumed ? Assumed : 0;
        if (Disabled || _state < 0 || !OperatingSystem.IsLinux())
            return 0;
        try
        {
            nint display = glXGetCurrentDisplay();
            nint drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0)
                return 0;
            if (_state == 0)
                _state = Offered(display) ? 1 : -1;
            if (_state < 0)
                return 0;
            uint age = 0;
            glXQueryDrawable(display, drawable, GlxBackBufferAge, &age);
            // A driver that lists the query but never knows (Mesa's software driver under Xvfb answers 0
            // every frame) is not asked again: every frame is drawn whole there anyway.
            _unknownInARow = age == 0 ? _unknownInARow + 1 : 0;
            if (_unknownInARow >= GiveUpAfter)
                _state = -1;
            return age > int.MaxValue ? 0 : (int)age;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _state = -1;
            return 0;
        }
    }

    private static bool Offered(nint display)
    {
        int screen = 0;
        nint context = glXGetCurrentContext();
        if (context != 0)
            glXQueryContext(display, context, GlxScreen, &screen);
        var list = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen));
        return list is not null && list.Split(' ').Contains("GLX_EXT_buffer_age");
    }

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(Gl)]
    private static partial int glXQueryContext(nint display, nint context, int attribute, int* value);

    [LibraryImport(Gl)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl)]
    private static partial void glXQueryDrawable(nint display, nint drawable, int attribute, uint* value);
}
