namespace Tunara.ContentGen.Audio;

/// <summary>
/// A scat syllable: an onset ('d', 'b', 'n', 'm', 'l', 'h', 'y' or '-' for none), the vowel it
/// opens on and the vowel it glides to ('a', 'e', 'i', 'o', 'u').
/// </summary>
public readonly record struct Syllable(char Onset, char Vowel, char EndVowel)
{
    /// <summary>Parses forms such as "doo" → d+u, "bah" → b+a, "yeah" → y+e→a, "la" → l+a.</summary>
    public static Syllable Parse(string text) => text switch
    {
        "doo" => new('d', 'u', 'u'),
        "dah" => new('d', 'a', 'a'),
        "dee" => new('d', 'i', 'i'),
        "bah" => new('b', 'a', 'a'),
        "bo" => new('b', 'o', 'o'),
        "la" => new('l', 'a', 'a'),
        "loo" => new('l', 'u', 'u'),
        "na" => new('n', 'a', 'a'),
        "nay" => new('n', 'e', 'i'),
        "mo" => new('m', 'o', 'o'),
        "oo" => new('-', 'u', 'u'),
        "ah" => new('-', 'a', 'a'),
        "oh" => new('-', 'o', 'u'),
        "hey" => new('h', 'e', 'i'),
        "yeah" => new('y', 'e', 'a'),
        "wah" => new('-', 'u', 'a'),
        _ => throw new ArgumentException($"unknown syllable '{text}'"),
    };
}
