using System.Diagnostics.CodeAnalysis;

// The trimmed release keeps this assembly whole (a trim root, as every assembly of the game's own), so
// the reflection below over the game's saved documents and records loses nothing.
[assembly: UnconditionalSuppressMessage("Trimming", "IL2070", Scope = "type", Target = "T:Vexa.DocumentRepair",
    Justification = "Asks whether a saved document's member type (the game's own record, or a framework list) has a parameterless constructor.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2072", Scope = "type", Target = "T:Vexa.DocumentRepair",
    Justification = "Creates the defaults of the game's own saved documents and records (trim roots) to fill what a damaged file lacks.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2075", Scope = "type", Target = "T:Vexa.Copier",
    Justification = "Copies the public fields and properties of the game's own records (trim roots) member by member.")]
