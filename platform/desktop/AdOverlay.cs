/*
 * Draws the simulated ads over the game from the state the engine's ad service holds; it only
 * reads that state. Draw is the entry for each frame: visible banner strips first, then the
 * placement strip, then the full-screen card over them. Sizes come from a layout 360 units wide,
 * scaled to the window's width. The card's texts are kept in fields between frames and remade when
 * the ad or its whole second changes. BannerRect also serves the window host, which passes it
 * along when a released pointer may close a banner.
 */
using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The look of the simulated ads: banner strips and full-screen cards, each marked plainly as a
/// simulated ad, with the countdown and the close and skip buttons where the simulator expects them.
/// </summary>
public sealed class AdOverlay
{
    private static readonly RlColor Card = new(22, 24, 36, 255);
    private static readonly RlColor Panel = new(40, 44, 64, 255);
    private static readonly RlColor Muted = new(170, 170, 190, 255);
    private static readonly RlColor Strip = new(236, 230, 214, 255);
    private static readonly RlColor Ink = new(40, 36, 52, 255);
    private static readonly RlColor Accent = new(250, 196, 72, 255);
    private static readonly RlColor Light = new(240, 240, 248, 255);

    private readonly TextDrawer _text;
    /// <summary>
    /// Holds one entry at most, the ad now shown: a missing key tells DrawCard that another ad
    /// began and the texts kept below belong to the last one.
    /// </summary>
    private readonly Dictionary<FullScreenAd, string> _titles = [];
    private int _shownSecond = -1;
    private string _countdown = "";
    private string _status = "";
    private string _label = "";
    private float _labelSize;

    public AdOverlay(TextDrawer text) => _text = text;

    /// <summary>Where a banner of the ad-unit network sits, in window pixels.</summary>
    public static RectF BannerRect(BannerView b, int screenWidth, int screenHeight)
    {
        // In a window 540 pixels wide the scale is 1.5, so a 320 by 50 banner becomes 480 by 75
        // with 30 pixels free on either side. Any position but top and center lands at the bottom.
        float scale = screenWidth / 360f;
        float w = b.Size.IsFullWidth ? screenWidth : Math.Min(screenWidth, b.Size.Width * scale);
        float h = b.Size.Height * scale;
        float x = (screenWidth - w) / 2;
        float y = b.Position switch { AdPosition.Top => 0, AdPosition.Center => (screenHeight - h) / 2, _ => screenHeight - h };
        return new RectF(x, y, w, h);
    }

    private static RectF PlacementRect(PlacementBannerState s, int sw, int sh)
    {
        float scale = sw / 360f;
        float w = Math.Min(sw, 320 * scale), h = 50 * scale;
        int p = (int)s.Position;
        // Apart from CENTER, the position's number is read as a grid cell: the remainder by 3
        // picks left, middle or right, and numbers below 3 the top row. A 5 gives right and
        // bottom, so renumbering the enum would move the strips.
        float x = s.Position == BannerPosition.CENTER ? (sw - w) / 2 : (p % 3) switch { 0 => 0, 1 => (sw - w) / 2, _ => sw - w };
        float y = s.Position == BannerPosition.CENTER ? (sh - h) / 2 : p < 3 ? 0 : sh - h;
        return new RectF(x, y, w, h);
    }

    public void Draw(Engine engine)
    {
        var ads = engine.Ads;
        int sw = engine.Screen.Width, sh = engine.Screen.Height;
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (b.IsVisible)
                DrawBanner(BannerRect(b, sw, sh), b.AdUnitId, closable: true);
        }
        if (ads.PlacementBanner is { } pb)
            DrawBanner(PlacementRect(pb, sw, sh), pb.Placement, closable: false);
        // Drawn last because the card is opaque and must cover the banners too.
        if (ads.Showing is { } ad)
            DrawCard(ad, sw, sh);
    }

    private void DrawBanner(RectF r, string label, bool closable)
    {
        var rect = new Rectangle(r.x, r.y, r.width, r.height);
        Gfx.Rectangle(rect, Strip);
        Gfx.RectangleLines(rect, 2, Accent);
        float size = Math.Max(10, r.height * 0.32f);
        // The text starts 10 pixels in and its box ends where the square close mark begins, as
        // wide as the strip is high.
        _text.Draw("SIMULATED AD", new Rectangle(r.x + 10, r.y + 4, r.width - r.height - 10, r.height / 2), size, 0, 0.5f, Ink);
        _text.Draw(label, new Rectangle(r.x + 10, r.y + r.height / 2, r.width - r.height - 10, r.height / 2 - 4), size * 0.8f, 0, 0.5f, new RlColor(110, 100, 120, 255));
        if (closable)
        {
            var mark = new Rectangle(r.XMax - r.height, r.y, r.height, r.height);
            _text.Draw("×", mark, r.height * 0.6f, 0.5f, 0.5f, Ink);
        }
    }

    private void DrawCard(FullScreenAd ad, int sw, int sh)
    {
        // Opaque, as on a phone: the game under the ad is neither seen nor reachable.
        Gfx.Rectangle(new Rectangle(0, 0, sw, sh), Card);
        float unit = sw / 360f;
        if (!_titles.TryGetValue(ad, out var title))
        {
            _titles.Clear();
            title = ad.Kind switch
            {
                FullScreenKind.Rewarded => "Rewarded video",
                FullScreenKind.PlacementVideo => "Video",
                _ => "Interstitial",
            };
            _titles[ad] = title;
            _label = ad.Label;
            // Fitted to 0.76 of the window's width, inside the panel's 0.84, so a margin stays on
            // both sides.
            _labelSize = FitSize(ad.Label, 11 * unit, sw * 0.76f);
            // Forces the countdown and status to be rebuilt even if the new ad starts on the
            // second the last one showed.
            _shownSecond = -1;
        }

        var badge = new Rectangle(sw * 0.04f, sh * 0.04f, 150 * unit, 24 * unit);
        Gfx.RectangleRounded(badge, 0.5f, 8, Accent);
        _text.Draw("SIMULATED AD", badge, 13 * unit, 0.5f, 0.5f, Ink);

        var panel = new Rectangle(sw * 0.08f, sh * 0.22f, sw * 0.84f, sh * 0.56f);
        Gfx.RectangleRounded(panel, 0.08f, 12, Panel);
        Gfx.RectangleRoundedLines(panel, 0.08f, 12, 2 * unit, Accent);
        _text.Draw(title, new Rectangle(panel.X, panel.Y + 16 * unit, panel.Width, 30 * unit), 24 * unit, 0.5f, 0.5f, Light);
        _text.Draw(Disclaimer, new Rectangle(panel.X, panel.Y + 48 * unit, panel.Width, 36 * unit), 11 * unit, 0.5f, 0.5f, Muted);
        _text.Draw(_label, new Rectangle(panel.X, panel.Y + 84 * unit, panel.Width, 18 * unit), _labelSize, 0.5f, 0.5f, Muted);

        // Rounded up, so 4.2 seconds left shows 5 and 0 appears only when the time has run out.
        int second = (int)MathF.Ceiling(ad.Remaining);
        // Strings are built once per second shown, not once per frame.
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _countdown = second > 0 ? second.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            _status = Status(ad.Kind, second);
        }
        var center = new Vector2(sw / 2f, panel.Y + panel.Height * 0.6f);
        // An ad without a duration counts as done, which avoids dividing by zero and draws the
        // full ring.
        float done = ad.Duration > 0 ? Math.Clamp(ad.Elapsed / ad.Duration, 0, 1) : 1;
        // The ring starts at the top, at -90 degrees: 5 of 20 seconds fill it from -90 to 0, a
        // quarter.
        Gfx.Ring(center, 34 * unit, 40 * unit, -90, -90 + 360 * done, 48, Accent);
        if (_countdown.Length > 0)
            _text.Draw(_countdown, new Rectangle(center.X - 40 * unit, center.Y - 40 * unit, 80 * unit, 80 * unit), 30 * unit, 0.5f, 0.5f, Light);
        _text.Draw(_status, new Rectangle(panel.X, center.Y + 50 * unit, panel.Width, 24 * unit), 14 * unit, 0.5f, 0.5f, Light);
        if (ad.CanClose)
            Button(AdSimulator.CloseButton, "Close", sw, sh);
        if (ad.CanSkip)
            Button(AdSimulator.SkipButton, "Skip ›", sw, sh);
    }

    private const string Disclaimer = "No ad network runs on the desktop:\nthis card stands in for a real ad.";

    /// <summary>
    /// Kinds without arms of their own fall through to the last two texts.
    /// </summary>
    private static string Status(FullScreenKind kind, int secondsLeft) => (kind, secondsLeft > 0) switch
    {
        (FullScreenKind.Rewarded, true) => $"Reward in {secondsLeft} s",
        (FullScreenKind.Rewarded, false) => "Reward granted · close to go on",
        (FullScreenKind.PlacementVideo, true) => $"Video ends in {secondsLeft} s",
        (FullScreenKind.PlacementVideo, false) => "Video finished",
        (_, true) => $"Close in {secondsLeft} s",
        _ => "Close to go back to the game",
    };

    // Long unit IDs shrink to the panel instead of running off the window.
    private float FitSize(string text, float size, float width)
    {
        // Only the first line is measured. A label 300 wide at size 16.5 with room for 240 is
        // drawn at 13.2.
        float w = _text.Measure(_text.Utf8.Lines(text)[0], size).X;
        return w > width ? size * width / w : size;
    }

    private void Button(RectF fraction, string label, int sw, int sh)
    {
        // The simulator's button rectangles are fractions of the window, so they are scaled by its
        // width and height, not by the 360-unit layout.
        var r = new Rectangle(fraction.x * sw, fraction.y * sh, fraction.width * sw, fraction.height * sh);
        Gfx.RectangleRounded(r, 0.4f, 8, Accent);
        _text.Draw(label, r, r.Height * 0.45f, 0.5f, 0.5f, Ink);
    }
}
