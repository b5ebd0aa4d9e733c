namespace Vexa;

/// <summary>
/// A world-space health bar: shows <see cref="health"/> over its full value through the float
/// <see cref="property"/> of its sprite renderer's own material, and hides at full value and at none.
/// </summary>
public class Health : Behaviour
{
    /// <summary>The material float that takes the filled fraction; the default sprite look crops by it.</summary>
    public string property = Material.HorizontalFill;

    private SpriteRenderer? _spriteRenderer;

    [Stored] private int startHealth;
    [Stored] private int _health;

    /// <summary>Told the new value after every change.</summary>
    public Action<int>? onValueChanged;

    /// <summary>The bar's renderer on its own object, found on first use and kept.</summary>
    public SpriteRenderer? spriteRenderer => _spriteRenderer ??= GetComponent<SpriteRenderer>();

    /// <summary>The full value that the bar measures against.</summary>
    internal int StartHealth
    {
        get => startHealth;
        set => startHealth = value;
    }

    /// <summary>The current value; writing it redraws the bar and tells <see cref="onValueChanged"/>.</summary>
    public int health
    {
        get => _health;
        set
        {
            _health = value;
            var renderer = spriteRenderer!;
            renderer.material.SetFloat(property, (float)value / startHealth);
            // A full bar says nothing, and an empty one belongs to an owner that is gone.
            renderer.enabled = value >= 1 && value < startHealth;
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the full value and fills the bar to it.</summary>
    public void LoadHealth(int Health)
    {
        startHealth = Health;
        health = Health;
    }

    protected override void OnDisabled() => HealthManager.instance!.Remove(this);
}
