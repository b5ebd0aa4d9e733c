namespace Tunara.ContentGen.Audio;

/// <summary>What plays in one eight-bar section of a song.</summary>
public sealed record Section(
    int Drums,          // 0 none, 1 light, 2 full
    bool Keys,
    bool Pad,
    bool Arp,
    bool Lead,
    bool Stabs,
    int Bass,           // 0 none, 1 sparse, 2 driving
    int Vocal);         // 0 rests, 1 first melody, 2 second melody, 3 long held notes
