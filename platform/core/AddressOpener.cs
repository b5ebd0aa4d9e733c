using System.Diagnostics;

namespace Tunara.Platform;

/// <summary>Hands an address to the desktop's browser, as one argument and without a shell.</summary>
public static class AddressOpener
{
    /// <summary>Replaces the launch of the browser (tests and headless runs record instead).</summary>
    public static Func<string, bool>? Override { get; set; }

    /// <summary>Opens an http, https or file address; anything else is refused with a warning.</summary>
    public static bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile))
        {
            Log.Warning($"Refused to open '{address}': only http, https and file addresses are opened.");
            return false;
        }
        var text = uri.AbsoluteUri;
        if (Override is { } o)
            return o(text);
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else
            {
                psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            }
            psi.ArgumentList.Add(text);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{text}': {e.Message}");
            return false;
        }
    }
}
