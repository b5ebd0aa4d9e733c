using System.Runtime.InteropServices;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Puts rectangles of the window's back buffer on screen with <c>glXCopySubBufferMESA</c> instead of
/// swapping. The back buffer is then never swapped, so it keeps the last frame whole: a frame redraws
/// only what changed, straight into it, and only that reaches the screen. Where the extension is not
/// offered (another driver, Wayland's EGL, Windows, macOS) <see cref="TryOpen"/> says why and the window
/// swaps as usual.
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged<nuint> _currentDrawable;
    private readonly nint _display;
    private readonly nuint _drawable;

    private SubBufferPresenter(delegate* unmanaged<nint, nuint, int, int, int, int, void> copy, delegate* unmanaged<nuint> currentDrawable, nint display, nuint drawable)
    {
        _copy = copy;
        _currentDrawable = currentDrawable;
        _display = display;
        _drawable = drawable;
    }

    /// <summary>Set by <c>TUNARA_PLAIN_SWAP=1</c>: the window swaps its buffers every frame even where the copy is offered.</summary>
    public static bool PlainSwapAsked => Environment.GetEnvironmentVariable("TUNARA_PLAIN_SWAP") is "1";

    /// <summary>
    /// Set by <c>TUNARA_PRESENT_IN_PARTS=1</c>: the copy is used on a graphics card's driver too. Without it
    /// only a software rasteriser presents in parts: there the fill is the frame's cost and the copy saves
    /// it, while a card fills the whole window in no time and its swap waits for the display's refresh,
    /// which a copy does not (notes crossing the lanes would tear).
    /// </summary>
    public static bool InPartsAsked => Environment.GetEnvironmentVariable("TUNARA_PRESENT_IN_PARTS") is "1";

    /// <summary>Whether the GL renderer's name is one of Mesa's software rasterisers.</summary>
    internal static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    private const int GlRenderer = 0x1F01;

    private const int GlxScreen = 0x800C;

    /// <summary>
    /// The presenter of the current GL context's window, or null with the reason: not X11 with GLX, the
    /// extension not listed for the context's screen, or the plain swap asked for.
    /// </summary>
    public static SubBufferPresenter? TryOpen(out string why)
    {
        if (PlainSwapAsked)
        {
            why = "TUNARA_PLAIN_SWAP=1";
            return null;
        }
        if (!OperatingSystem.IsLinux())
        {
            why = "not an X11 system";
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            why = "libGL.so.1 not found";
            return null;
        }
        nint Export(string name) => NativeLibrary.TryGetExport(gl, name, out var p) ? p : 0;
        var getProc = (delegate* unmanaged<byte*, nint>)Export("glXGetProcAddress");
        var currentDisplay = (delegate* unmanaged<nint>)Export("glXGetCurrentDisplay");
        var currentDrawable = (delegate* unmanaged<nuint>)Export("glXGetCurrentDrawable");
        var currentContext = (delegate* unmanaged<nint>)Export("glXGetCurrentContext");
        var queryContext = (delegate* unmanaged<nint, nint, int, int*, int>)Export("glXQueryContext");
        var extensions = (delegate* unmanaged<nint, int, byte*>)Export("glXQueryExtensionsString");
        if (getProc is null || currentDisplay is null || currentDrawable is null || currentContext is null || queryContext is null || extensions is null)
        {
            why = "libGL.so.1 is not a GLX library";
            return null;
        }
        nint display = currentDisplay();
        nuint drawable = currentDrawable();
        nint context = currentContext();
        if (display == 0 || drawable == 0 || context == 0)
        {
            why = "the window's context is not a GLX one";
            return null;
        }
        int screen = 0;
        if (queryContext(display, context, GlxScreen, &screen) != 0)
            screen = 0;
        // A proc address is answered for any name under a dispatching libGL; only the list says the driver has it.
        if (!Listed(Marshal.PtrToStringAnsi((nint)extensions(display, screen)), "GLX_MESA_copy_sub_buffer"))
        {
            why = "GLX_MESA_copy_sub_buffer is not offered";
            return null;
        }
        var getString = (delegate* unmanaged<int, byte*>)Export("glGetString");
        string? renderer = getString is null ? null : Marshal.PtrToStringAnsi((nint)getString(GlRenderer));
        if (!InPartsAsked && !IsSoftwareRenderer(renderer))
        {
            why = $"the renderer \"{renderer ?? "unknown"}\" is not a software rasteriser; TUNARA_PRESENT_IN_PARTS=1 uses the copy anyway";
            return null;
        }
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
            copy = getProc(name);
        if (copy == 0)
        {
            why = "glXCopySubBufferMESA could not be resolved";
            return null;
        }
        why = "";
        return new SubBufferPresenter((delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy, currentDrawable, display, drawable);
    }

    /// <summary>Whether the space-separated list names the extension (whole names only).</summary>
    internal static bool Listed(string? list, string name)
    {
        if (list is null)
            return false;
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == name)
                return true;
        }
        return false;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    /// <summary>Hands what was drawn to the driver without waiting for it.</summary>
    public void Flush() => GlFlush();

    /// <summary>Whether the context still draws into the window this presenter was made for.</summary>
    public bool StillCurrent => _currentDrawable() == _drawable;

    /// <summary>
    /// Copies the rectangles (window pixels, rows down) of the back buffer of a window
    /// <paramref name="height"/> pixels high onto the screen; the driver flushes the drawing first.
    /// </summary>
    public void Present(IReadOnlyList<PixelRect> rects, int height)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            // GLX counts rows from the bottom.
            _copy(_display, _drawable, r.X, height - (r.Y + r.Height), r.Width, r.Height);
        }
    }

    /// <summary>
    /// For the redraw check: how many of the window's pixels on the screen (read from the X server's root
    /// window where the window lies, so what is shown, over the part inside the screen) differ in colour
    /// from the back buffer's frame; -1 when the screen cannot be read.
    /// </summary>
    public int ScreenDiffersFromFrame(int windowX, int windowY)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return -1;
        nint Export(string name) => NativeLibrary.TryGetExport(x11, name, out var p) ? p : 0;
        var rootOf = (delegate* unmanaged<nint, nuint>)Export("XDefaultRootWindow");
        var screenOf = (delegate* unmanaged<nint, int>)Export("XDefaultScreen");
        var widthOf = (delegate* unmanaged<nint, int, int>)Export("XDisplayWidth");
        var heightOf = (delegate* unmanaged<nint, int, int>)Export("XDisplayHeight");
        var getImage = (delegate* unmanaged<nint, nuint, int, int, uint, uint, nuint, int, XImage*>)Export("XGetImage");
        var free = (delegate* unmanaged<void*, int>)Export("XFree");
        if (rootOf is null || screenOf is null || widthOf is null || heightOf is null || getImage is null || free is null)
            return -1;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var frame = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            int screen = screenOf(_display);
            int x0 = Math.Max(0, windowX), y0 = Math.Max(0, windowY);
            int x1 = Math.Min(widthOf(_display, screen), windowX + frame.Width), y1 = Math.Min(heightOf(_display, screen), windowY + frame.Height);
            if (x1 <= x0 || y1 <= y0)
                return -1;
            const int ZPixmap = 2;
            var image = getImage(_display, rootOf(_display), x0, y0, (uint)(x1 - x0), (uint)(y1 - y0), ~(nuint)0, ZPixmap);
            if (image is null)
                return -1;
            try
            {
                if (image->BitsPerPixel != 32 || image->Data is null)
                    return -1;
                var pixels = (byte*)frame.Data;
                int differ = 0;
                for (int y = y0; y < y1; y++)
                {
                    byte* row = image->Data + (long)(y - y0) * image->BytesPerLine;
                    for (int x = x0; x < x1; x++)
                    {
                        // The server's pixels are blue, green, red, pad; the frame's red, green, blue, alpha.
                        byte* s = row + (x - x0) * 4;
                        byte* f = pixels + ((long)(y - windowY) * frame.Width + (x - windowX)) * 4;
                        if (s[2] != f[0] || s[1] != f[1] || s[0] != f[2])
                            differ++;
                    }
                }
                return differ;
            }
            finally
            {
                free(image->Data);
                free(image);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(frame);
        }
    }

    /// <summary>The leading members of Xlib's image record, as far as the check reads them.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }
}
