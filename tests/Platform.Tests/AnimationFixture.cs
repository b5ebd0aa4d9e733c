using System.Numerics;

namespace Tunara.Platform.Tests;

/// <summary>A component with the kinds of member graphs animate on widgets and renderers.</summary>
public sealed class AnimTarget : Component
{
    public Color color = Color.White;
    public float fillAmount;
    public Sprite? sprite;

    public Vector2 Size { get; set; }
}

/// <summary>Writes graphs into a test world's resource folder and puts animators on objects.</summary>
internal static class AnimationFixture
{
    public static AnimationGraph Graph(TestWorld w, string json, string path = "animations/test")
    {
        w.WriteResource(path + ".json", json);
        return Resources.Load<AnimationGraph>(path)!;
    }

    public static Animator Animated(AnimationGraph graph, out SceneObject obj, string name = "lane")
    {
        obj = new SceneObject(name);
        obj.AddComponent<AnimTarget>();
        var animator = obj.AddComponent<Animator>();
        animator.graph = graph;
        return animator;
    }

    /// <summary>A PNG header is all a sprite needs headless.</summary>
    public static void WritePng(TestWorld w, string path)
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 8, 0, 0, 0, 8];
        var full = Path.Combine(w.ResourceFolder, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, png);
    }
}
