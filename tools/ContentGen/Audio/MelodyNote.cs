namespace Tunara.ContentGen.Audio;

/// <summary>One sung or played note: start and length in beats from the start of its section.</summary>
public readonly record struct MelodyNote(double Beat, double Length, int Midi, Syllable Syllable);
