/*
 * Draws the game's sprites as one lazy sequence, each pairing a name with a picture and its import
 * settings. All is an iterator, so a picture is drawn only when the caller reaches it, and a
 * second enumeration draws everything again. Palette.Lanes, JudgeArt.Words and the Pose arrays
 * decide how many sprites the loops give, while the rest are named one by one. SpriteAsset then
 * turns the scale and optional border into the side file's JSON.
 */
using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>
/// Every sprite the game uses. World sprites are drawn at 192 pixels per unit (a 1080×1920 view of
/// a camera of size 5), interface sprites at 200, twice the canvas's 100 reference, so both are
/// crisp at 1080×1920 and scale down cleanly to 540×960.
/// </summary>
public static class SpriteSheet
{
    /// <summary>
    /// A camera of size 5 shows 10 units of height, and 10 × 192 = 1920 pixels, so a sprite pixel
    /// meets a screen pixel at full size.
    /// </summary>
    public const float WorldPixelsPerUnit = 192;
    public const float UiPixelsPerUnit = 200;

    public static IEnumerable<SpriteAsset> All()
    {
        foreach (var (lane, colour, angle) in Palette.Lanes)
        {
            yield return new SpriteAsset("note_" + lane, NoteArt.Note(colour, angle), WorldPixelsPerUnit);
            yield return new SpriteAsset("target_" + lane, NoteArt.Target(colour, angle), WorldPixelsPerUnit);
        }
        foreach (var (code, word, top, bottom, outline) in JudgeArt.Words)
            yield return new SpriteAsset($"judge_{code}", JudgeArt.Draw(word, top, bottom, outline), WorldPixelsPerUnit);

        // The number in the name is the index into Pose.Idle, so reordering that array renumbers
        // the frames, and adding a pose adds one sprite for each hero.
        for (int i = 0; i < Pose.Idle.Length; i++)
        {
            yield return new SpriteAsset($"hero_a_idle_{i}", CharacterArt.HeroA(Pose.Idle[i]), WorldPixelsPerUnit);
            yield return new SpriteAsset($"hero_b_idle_{i}", CharacterArt.HeroB(Pose.Idle[i]), WorldPixelsPerUnit);
        }
        for (int i = 0; i < Pose.Dance.Length; i++)
        {
            yield return new SpriteAsset($"hero_a_dance_{i}", CharacterArt.HeroA(Pose.Dance[i]), WorldPixelsPerUnit);
            yield return new SpriteAsset($"hero_b_dance_{i}", CharacterArt.HeroB(Pose.Dance[i]), WorldPixelsPerUnit);
        }
        yield return new SpriteAsset("hold_body", NoteArt.HoldBody(), WorldPixelsPerUnit);
        yield return new SpriteAsset("background", BackgroundArt.Draw(), WorldPixelsPerUnit);

        // The last argument is the nine-slice border, in the x, y, z, w order MetaJson writes;
        // sprites without one get no border key in their JSON.
        yield return new SpriteAsset("button", UiArt.Button(), UiPixelsPerUnit, new Vector4(52, 56, 52, 52));
        yield return new SpriteAsset("panel", UiArt.Panel(), UiPixelsPerUnit, new Vector4(72, 72, 72, 72));
        yield return new SpriteAsset("slider_track", UiArt.Pill(default, default, track: true), UiPixelsPerUnit, new Vector4(24, 20, 24, 20));
        yield return new SpriteAsset("slider_fill", UiArt.Pill(Rgba.Hex("#B8FFE9"), Palette.Up.Shade(-0.1f), track: false), UiPixelsPerUnit, new Vector4(24, 20, 24, 20));
        yield return new SpriteAsset("loading_segment", UiArt.LoadingSegment(), UiPixelsPerUnit);
        yield return new SpriteAsset("icon_sound_on", UiArt.Icon(UiArt.SoundOn), UiPixelsPerUnit);
        yield return new SpriteAsset("icon_sound_off", UiArt.Icon(UiArt.SoundOff), UiPixelsPerUnit);
        yield return new SpriteAsset("icon_music_on", UiArt.Icon(UiArt.MusicOn), UiPixelsPerUnit);
        yield return new SpriteAsset("icon_music_off", UiArt.Icon(UiArt.MusicOff), UiPixelsPerUnit);
        yield return new SpriteAsset("icon_pause", UiArt.Icon(UiArt.Pause), UiPixelsPerUnit);
        yield return new SpriteAsset("icon_close", UiArt.Icon(UiArt.Close), UiPixelsPerUnit);
        yield return new SpriteAsset("app_icon", NoteArt.AppIcon(), UiPixelsPerUnit);
    }
}
