namespace Tunara.Platform;

/// <summary>
/// One key or one pad button that an action answers to. Written as text <c>key:Left</c> or
/// <c>pad:DpadLeft</c> (the enum names; case is ignored when reading).
/// </summary>
public readonly record struct InputBinding
{
    private InputBinding(Key key, PadButton button)
    {
        Key = key;
        Button = button;
    }

    public static readonly InputBinding None = default;

    public Key Key { get; }
    public PadButton Button { get; }

    public bool IsKey => Key != Key.None;
    public bool IsPad => Button != PadButton.None;

    public static InputBinding Of(Key key) => new(key, PadButton.None);
    public static InputBinding Of(PadButton button) => new(Key.None, button);

    public static implicit operator InputBinding(Key key) => Of(key);
    public static implicit operator InputBinding(PadButton button) => Of(button);

    public override string ToString() => IsKey ? $"key:{Key}" : IsPad ? $"pad:{Button}" : "none";

    /// <summary>Reads <c>key:NAME</c> or <c>pad:NAME</c>; anything else (including <c>none</c>) is refused.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (text is null)
            return false;
        int colon = text.IndexOf(':');
        if (colon < 0)
            return false;
        var kind = text[..colon];
        var name = text[(colon + 1)..];
        if (name.Length == 0 || !char.IsAsciiLetter(name[0]))
            return false;
        if (kind.Equals("key", StringComparison.OrdinalIgnoreCase) && Enum.TryParse<Key>(name, true, out var k) && k != Key.None && Enum.IsDefined(k))
            binding = Of(k);
        else if (kind.Equals("pad", StringComparison.OrdinalIgnoreCase) && Enum.TryParse<PadButton>(name, true, out var b) && b != PadButton.None && Enum.IsDefined(b))
            binding = Of(b);
        return binding != None;
    }
}
