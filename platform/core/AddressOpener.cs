using System.Diagnostics;

namespace Tunara.Platform;

/// <summary>Hands an address to the desktop's browser, as one argument and without a shell.</summary>
public static class AddressOpener
{
    /// <summary>Why an address is not opened, or null when it is one that may be.</summary>
    public static string? Refusal(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return "not an absolute address";
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return uri.Host.Length > 0 ? null : "an address of the web needs a host";
        if (uri.Scheme != Uri.UriSchemeFile)
            return "only http, https and file addresses are opened";
        if (uri.IsUnc || uri.Host.Length > 0)
            return "a file address with a host may name a file of another machine";
        return null;
    }

    /// <summary>Replaces the launch of the browser (tests and headless runs record instead).</summary>
    public static Func<string, bool>? Override { get; set; }

    /// <summary>
    /// Opens an http or https address, or a file: address without a host (so no share on
    /// another machine is reached); anything else is refused with a warning.
    /// </summary>
    public static bool Open(string address)
    {
        if (Refusal(address) is { } why)
        {
            Log.Warning($"Refused to open '{address}': {why}.");
            return false;
        }
        var uri = new Uri(address, UriKind.Absolute);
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
