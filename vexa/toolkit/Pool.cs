namespace Vexa;

/// <summary>
/// Pre-made copies of templates, handed out by key instead of being created and destroyed in play.
/// A copy is free while its own active flag is off; pools only grow, and copies outlive scene loads.
/// </summary>
public class Pool : ScriptableSingleton<Pool>
{
    /// <summary>The pools, in order.</summary>
    public PoolInfo[] initData = [];

    private readonly Dictionary<string, int> poolHolder = [];
    private readonly List<List<SceneObject>> poolList = [];

    /// <summary>Logs the set-up, then makes every pool's start-up copies, each tracked by a <see cref="PoolEvent"/>.</summary>
    public override void OnInitialized()
    {
        base.OnInitialized();
        for (int i = 0; i < initData.Length; i++)
        {
            var info = initData[i];
            // A repeated key throws here, and the pools from this entry on are not made.
            poolHolder.Add(info.key, i);
            var copies = new List<SceneObject>();
            poolList.Add(copies);
            for (int n = 0; n < info.poolAmount; n++)
            {
                var copy = SceneObject.Instantiate(info.source!);
                copy.AddComponent<PoolEvent>();
                copy.SetActive(false);
                copies.Add(copy);
                SceneObject.MarkPersistent(copy);
            }
        }
    }

    /// <summary>Hands out a copy, active, at <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static Transform GetPool(PoolList key, Vector3 position, Quaternion rotation) => GetPool<Transform>(key, position, rotation);

    /// <summary>Hands out a copy, active, at <paramref name="position"/> and <paramref name="rotation"/>, and answers its <typeparamref name="T"/>.</summary>
    public static T GetPool<T>(PoolList key, Vector3 position, Quaternion rotation) where T : Component
    {
        var component = GetPool<T>(key, true)!;
        var t = component.Transform;
        t.Position = position;
        t.Rotation = rotation;
        return component;
    }

    /// <summary>
    /// Hands out the first free copy with its active flag set to <paramref name="active"/>. With none
    /// free a new copy is made as the template is (untracked; <paramref name="active"/> is not applied).
    /// </summary>
    public static T? GetPool<T>(PoolList key, bool active) where T : Component
    {
        var pool = instance!;
        int i = pool.poolHolder[key.ToString()];
        var copies = pool.poolList[i];
        int count = copies.Count;
        for (int j = 0; j < count; j++)
        {
            var copy = copies[j];
            // A copy destroyed from outside is no longer the pool's to hand out.
            if (!copy.ActiveSelf && copy.IsAlive())
            {
                copy.SetActive(active);
                return copy.GetComponent<T>();
            }
        }
        var grown = SceneObject.Instantiate(pool.initData[i].source!);
        copies.Add(grown);
        SceneObject.MarkPersistent(grown);
        return grown.GetComponent<T>();
    }

    /// <summary>
    /// Deactivates the active copies among the first <paramref name="amount"/> of a pool; each active
    /// copy that <paramref name="exclude"/> spares widens that window by one.
    /// </summary>
    public static void CollectPool<T>(PoolList key, int amount, Func<T, bool> exclude) where T : Component
    {
        var pool = instance!;
        var copies = pool.poolList[pool.poolHolder[key.ToString()]];
        int limit = Int.clamp(amount, int.MinValue, copies.Count);
        if (limit < 1)
            return;
        for (int j = 0; j < limit; j++)
        {
            // Copies destroyed from outside count like inactive ones.
            if (!copies[j].IsAlive())
                continue;
            var component = copies[j].GetComponent<T>()!;
            if (!component.Object.ActiveSelf)
                continue;
            if (exclude(component))
                limit = Math.Min(limit + 1, copies.Count);
            else
                copies[j].SetActive(false);
        }
    }

    /// <summary>Deactivates every copy of every pool, passing over copies destroyed from outside.</summary>
    public static void DisableAll()
    {
        foreach (var copies in instance!.poolList)
        {
            foreach (var copy in copies)
            {
                if (copy.IsAlive())
                    copy.SetActive(false);
            }
        }
    }

    /// <summary>A name as a key: ASCII letters and digits only, the s of a possessive dropped, "_" before a leading digit.</summary>
    public static string GetKey(string input) => KeyName.From(input);
}
