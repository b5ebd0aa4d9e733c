namespace Vexa;

/// <summary>The keys that <see cref="Pool"/> hands copies out by; a pool is reached by the member's name.</summary>
public enum PoolList
{
    FloatingEgg = 0,
    DragonBullet = 1,
    DragonImpact = 2,
    DameDisplayer = 3,
    DameNumber = 4,
}
