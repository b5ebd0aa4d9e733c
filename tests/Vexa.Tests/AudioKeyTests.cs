/*
 * Pins down how Audio.GetKey turns a sound's name into an identifier-like key.
 */
namespace Vexa.Tests;

public class AudioKeyTests
{
    /// <summary>
    /// The underscore depends on the first input character: "8 bit" gives _8bit, but " 9 lives"
    /// starts with a space and gives 9lives. An S after a double quote is dropped too, so "So"
    /// leaves o.
    /// </summary>
    [Theory]
    [InlineData("Left Arrow", "LeftArrow")]
    [InlineData("Boss's theme!", "Bosstheme")]
    [InlineData("Dragon's Bullet!", "DragonBullet")]
    [InlineData("8 bit", "_8bit")]
    [InlineData("", "")]
    [InlineData("'s", "")]
    [InlineData("IT'S \"So\" loud", "IToloud")]
    [InlineData(" 9 lives", "9lives")]
    [InlineData("9", "_9")]
    [InlineData("café-au-lait", "cafaulait")]
    [InlineData("s's", "s")]
    [InlineData("\u212Aelvin \u017Fign", "elvinign")]
    [InlineData("tab\tand\nnewline", "tabandnewline")]
    public void GetKey_keeps_ascii_letters_and_digits_and_drops_possessive_s(string input, string key) =>
        Assert.Equal(key, Audio.GetKey(input));
}
