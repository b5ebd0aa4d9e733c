using System.Diagnostics.CodeAnalysis;

// The trimmed release (tools/release) keeps this assembly, and every other assembly of the game's own,
// whole: they are trim roots, and only the framework is trimmed. The engine's reflection below reaches
// the game's own types (components, records, saved documents, enums), whose every member is kept, and a
// few framework types (List<T>, Dictionary<K,V>, arrays, strings, vectors) whose constructors and
// fields the game's code uses directly, so the trimmer keeps them too. Each entry says what the type
// reflects over; the release test plays the trimmed build against the untrimmed one.

// Scene files and saved documents: every public field of a component or record, by reflection.
[assembly: UnconditionalSuppressMessage("Trimming", "IL2026", Scope = "type", Target = "T:Tunara.Platform.FieldJson",
    Justification = "Serializes the fields of the game's own types (trim roots) with a reflection-based resolver of its own, which works in a trimmed build.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2071", Scope = "type", Target = "T:Tunara.Platform.FieldJson.EnumNumberConverterFactory",
    Justification = "The enums converted are the game's own (trim roots); an enum has no constructor to lose.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2026", Scope = "type", Target = "T:Tunara.Platform.References",
    Justification = "Reads and writes the fields of the game's own records and components (trim roots) by reflection.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2067", Scope = "type", Target = "T:Tunara.Platform.References",
    Justification = "Creates the game's own records (trim roots), whose parameterless constructors are kept.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2070", Scope = "type", Target = "T:Tunara.Platform.References",
    Justification = "Looks up the parameterless constructor of the game's own records (trim roots).")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2075", Scope = "type", Target = "T:Tunara.Platform.StoredFields",
    Justification = "Lists the fields of the game's own components and records (trim roots).")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2026", Scope = "type", Target = "T:Tunara.Platform.TypeRegistry",
    Justification = "Enumerates the types of the game's own assemblies (trim roots), which lose none.")]

// Scene objects: components made by type name, copied field by field, their hooks found by name.
[assembly: UnconditionalSuppressMessage("Trimming", "IL2072", Scope = "type", Target = "T:Tunara.Platform.SceneBuilder",
    Justification = "Creates components of the game's own types (trim roots), named by the scene file.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2067", Scope = "type", Target = "T:Tunara.Platform.SceneObject",
    Justification = "Creates components of the game's own types (trim roots).")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2072", Scope = "type", Target = "T:Tunara.Platform.ObjectCopier",
    Justification = "Copies components and records of the game's own types (trim roots) and the framework lists in their fields, whose constructors the game's code calls directly.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2075", Scope = "type", Target = "T:Tunara.Platform.ObjectCopier",
    Justification = "Looks up constructors of the game's own records (trim roots).")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2070", Scope = "type", Target = "T:Tunara.Platform.Lifecycle",
    Justification = "Finds the hooks a behaviour of the game's own (trim roots) overrides.")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2070", Scope = "type", Target = "T:Tunara.Platform.RoutineRunner",
    Justification = "Finds a routine by name on a behaviour of the game's own (trim roots).")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2075", Scope = "type", Target = "T:Tunara.Platform.UiBinding",
    Justification = "Finds the click handlers a scene file names on the game's own behaviours (trim roots).")]

// Animation: expression trees over the fields and properties an animation graph names on the game's own components.
[assembly: UnconditionalSuppressMessage("Trimming", "IL2026", Scope = "type", Target = "T:Tunara.Platform.MemberAccessor",
    Justification = "Builds accessors of fields of the game's own components and the engine's pose values (trim roots).")]
[assembly: UnconditionalSuppressMessage("Trimming", "IL2070", Scope = "type", Target = "T:Tunara.Platform.MemberAccessor",
    Justification = "Finds a field or property of the game's own components (trim roots) by the name an animation graph gives.")]
