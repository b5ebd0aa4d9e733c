using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// Where raylib writes its own F12 copy of the screen. Raylib takes that folder from the working
/// directory as the window opens, and keeps it as a pointer to the text its
/// <c>GetWorkingDirectory</c> last wrote into a static buffer of its own. The buffer is rewritten in
/// place here once the window is open, so the process's working directory is never changed: other
/// threads may resolve paths while the window opens.
/// </summary>
public static class RaylibStorage
{
    /// <summary>
    /// The longest folder written into raylib's buffer, in bytes: its buffer holds 256 on Windows and 4096
    /// elsewhere, and the screenshot's path, the folder and its file name, must fit 512 bytes.
    /// </summary>
    public static int Limit => OperatingSystem.IsWindows() ? 255 : 480;

    /// <summary>
    /// Points raylib's storage at <paramref name="folder"/> (the window must be open); answers whether it
    /// could. A folder too long (or raylib's own working directory unreadable) points it at a place where
    /// nothing can be written instead, so raylib's copy never lands in the folder the game was started in.
    /// </summary>
    public static unsafe bool PointAt(string folder)
    {
        sbyte* buffer = Raylib.GetWorkingDirectory();
        if (buffer is null)
            return false;
        bool fits = !folder.Contains('\0') && Encoded(folder).Length <= Limit;
        // "<" is no file name on Windows; elsewhere nothing can be made inside a device.
        var bytes = Encoded(fits ? folder : OperatingSystem.IsWindows() ? "<" : "/dev/null");
        for (int i = 0; i < bytes.Length; i++)
            buffer[i] = (sbyte)bytes[i];
        buffer[bytes.Length] = 0;
        return fits;
    }

    // Raylib's file calls take the system's narrow encoding (UTF-8 but on Windows), as the runtime's "ANSI" strings are.
    private static byte[] Encoded(string text)
    {
        nint p = Marshal.StringToHGlobalAnsi(text);
        try
        {
            int n = 0;
            while (Marshal.ReadByte(p, n) != 0)
                n++;
            var bytes = new byte[n];
            Marshal.Copy(p, bytes, 0, n);
            return bytes;
        }
        finally
        {
            Marshal.FreeHGlobal(p);
        }
    }
}
