/*
 * Checks what sprite and mesh renderers hand over for drawing: their bounds, their quads with
 * texture region and tint, and the order in which the engine's render list gives them out. Tests
 * set up a renderer in a fresh TestWorld and read the result straight from it, mostly without
 * stepping a frame. Materials join in through the tint, the texture and the "_Horizontal" fill
 * value, either set in code or loaded from a JSON file. The last test steps whole frames to show
 * that collecting and building quads allocates nothing once warmed up.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Tunara.Platform.Tests;

public class RenderSpriteTests
{
    /// <summary>
    /// Shared by the tests, which must not change it. Its size matters where a mesh shows the whole
    /// texture and expects a source of 400 by 200.
    /// </summary>
    private static readonly Texture Sheet = new("sheet.png", 400, 200);

    /// <summary>
    /// A null sprite is allowed. The material tests use it because they never ask for a quad, and
    /// the render list test uses it to show that such a renderer is left out.
    /// </summary>
    private static SpriteRenderer Renderer(Sprite? sprite, float x = 0, float y = 0, string name = "r")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    [Theory]
    //          w    h   pivot      ppu  pos     scale      expected rect
    [InlineData(200, 100, 0.5f, 0.5f, 100, 0, 0, 1, 1, -1f, -0.5f, 2f, 1f)]
    [InlineData(200, 100, 0f, 0f, 100, 0, 0, 1, 1, 0f, 0f, 2f, 1f)]
    [InlineData(200, 100, 0.5f, 0.5f, 50, 0, 0, 1, 1, -2f, -1f, 4f, 2f)]
    [InlineData(200, 100, 0.25f, 1f, 100, 1, 1, 2, 3, 0f, -2f, 4f, 3f)]
    [InlineData(200, 100, 0.5f, 0.5f, 100, 3, -2, -1, 1, 2f, -2.5f, 2f, 1f)] // mirrored by a negative scale
    public void Bounds_follow_pivot_pixels_per_unit_and_scale(float w, float h, float px, float py, float ppu,
        float x, float y, float sx, float sy, float ex, float ey, float ew, float eh)
    {
        // Size is pixels / ppu * |scale|, and the lower left corner is the position minus pivot *
        // size. In the fourth row the width is 200 / 100 * 2 = 4 and the height 3, so the corner
        // is (1 - 0.25 * 4, 1 - 1 * 3) = (0, -2). A negative scale must still give a positive
        // width.
        using var world = new TestWorld();
        var sprite = new Sprite(Sheet, new RectF(0, 0, w, h), new Vector2(px, py), ppu);
        var r = Renderer(sprite, x, y);
        r.Transform.LocalScale = new Vector3(sx, sy, 1);

        var b = r.Bounds;

        Assert.Equal(ex, b.x, 4);
        Assert.Equal(ey, b.y, 4);
        Assert.Equal(ew, b.width, 4);
        Assert.Equal(eh, b.height, 4);
    }

    [Fact]
    public void The_quad_carries_rotation_flips_region_and_tint()
    {
        using var world = new TestWorld();
        // The region of 200 by 100 pixels makes a 2 by 1 quad with its pivot at the lower left.
        // Unturned, P0 is (0, 0), P1 is (2, 0) and P2 is (2, 1). A quarter turn takes (x, y) to
        // (-y, x), so P2 ends at (-1, 2).
        var sprite = new Sprite(Sheet, new RectF(100, 50, 200, 100), new Vector2(0, 0), 100);
        var r = Renderer(sprite);
        r.color = new Color(1, 0.5f, 0.5f, 1);
        r.sharedMaterial = new Material("tinted") { color = new Color(0.5f, 1, 1, 0.5f) };
        r.Transform.LocalEuler = new Vector3(0, 0, 90);

        Assert.True(r.TryGetQuad(out var q));
        Assert.Same(Sheet, q.Texture);
        Assert.Equal(new RectF(100, 50, 200, 100), q.Source);
        // The tint is the renderer's colour times the material's, channel by channel: 1 * 0.5, 0.5
        // * 1, 0.5 * 1 and 1 * 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), q.Tint);
        AssertNear(new Vector2(0, 0), q.P0);
        AssertNear(new Vector2(0, 2), q.P1);     // the bottom edge now points up
        AssertNear(new Vector2(-1, 2), q.P2);

        // The turn is undone first so that the flips can be read from plain corners. Flipping both
        // ways sends P2 from (2, 1) to (-2, -1), because the pivot sits at the corner and stays in
        // place.
        r.Transform.LocalEuler = Vector3.Zero;
        r.flipX = true;
        r.TryGetQuad(out q);
        AssertNear(new Vector2(0, 0), q.P0);     // mirrored about the pivot
        AssertNear(new Vector2(-2, 0), q.P1);
        r.flipY = true;
        r.TryGetQuad(out q);
        AssertNear(new Vector2(-2, -1), q.P2);

        r.sprite = null;
        Assert.False(r.TryGetQuad(out _));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]                 // a bar whose full value is 0
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_horizontal_fill_crops_the_sprite_from_the_right(float value, float fraction)
    {
        using var world = new TestWorld();
        var sprite = new Sprite(Sheet, new RectF(0, 0, 200, 100), new Vector2(0.5f, 0.5f), 100);
        var r = Renderer(sprite);

        // The value is clamped to 0 to 1, and NaN, which 0 / 0 gives, counts as empty. With 0.4
        // the source keeps 200 * 0.4 = 80 pixels and the right edge moves from 1 to -1 + 0.8 =
        // -0.2, while the left edge stays at -1.
        r.material.SetFloat("_Horizontal", value);

        Assert.Equal(fraction, r.FilledFraction);
        r.TryGetQuad(out var q);
        Assert.Equal(200 * fraction, q.Source.width, 3);
        Assert.Equal(-1f, q.P0.X, 4);
        Assert.Equal(-1f + 2 * fraction, q.P1.X, 4);
        Assert.Equal(2f, r.Bounds.width, 4);     // bounds stay those of the whole sprite
    }

    [Fact]
    public void The_own_material_is_made_on_first_use_and_leaves_the_shared_one_alone()
    {
        using var world = new TestWorld();
        var shared = new Material("bar") { mainTexture = Sheet };
        shared.SetFloat("_Horizontal", 1);
        var a = Renderer(null, name: "a");
        var b = Renderer(null, name: "b");
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading RenderMaterial does not make an own material; only the first read of a.material
        // does. After that, a draws with its own while b keeps the shared one.
        Assert.Same(shared, a.RenderMaterial);
        var own = a.material;
        own.SetFloat("_Horizontal", 0.25f);

        Assert.Same(own, a.material);
        Assert.Same(own, a.RenderMaterial);
        Assert.Same(Sheet, own.mainTexture);
        Assert.Equal(1f, shared.GetFloat("_Horizontal"));
        Assert.Same(shared, b.RenderMaterial);

        // The copied renderer gets a material of its own that starts from the values of a's, so a
        // later change to one fill does not show on the other.
        var copy = SceneObject.Instantiate(a).material;
        Assert.NotSame(own, copy);
        Assert.Equal(0.25f, copy.GetFloat("_Horizontal"));

        // Without a shared material the new one already knows "_Horizontal" at 1, a full bar. A
        // name that was never set reads as 0, so HasFloat is needed to tell unset from zero.
        var plain = Renderer(null, name: "plain").material;
        Assert.True(plain.HasFloat("_Horizontal"));
        Assert.Equal(1f, plain.GetFloat("_Horizontal"));
        Assert.False(plain.HasFloat("_Other"));
        Assert.Equal(0f, plain.GetFloat("_Other"));
    }

    [Fact]
    public void A_material_file_names_its_texture_colour_and_floats()
    {
        using var world = new TestWorld();
        WritePng(world, "art/bar.png", 64, 8);
        world.WriteResource("art/bar.material.json",
            """{"texture": "art/bar", "color": {"r": 1, "g": 0, "b": 0, "a": 1}, "floats": {"_Horizontal": 0.5}}""");
        // Points at a texture that does not exist, which must throw rather than load a material
        // without one.
        world.WriteResource("art/broken.material.json", """{"texture": "art/none"}""");
        world.WriteResource("art/typo.material.json", """{"colour": {"r": 1}}""");

        // The same path names both the material and its picture; the requested type decides which
        // file is read. A path with no material file gives null, whereas a file that is present
        // but faulty throws and names itself in the message.
        var m = Resources.Load<Material>("art/bar")!;

        Assert.Same(m, Resources.Load<Material>("art/bar"));
        Assert.Equal("art/bar", m.AssetPath);
        Assert.Equal(64, m.mainTexture!.Width);
        Assert.Equal(Color.Red, m.color);
        Assert.Equal(0.5f, m.GetFloat("_Horizontal"));
        Assert.Null(Resources.Load<Material>("art/missing"));
        Assert.Contains("broken.material.json", Assert.Throws<SceneFileException>(() => Resources.Load<Material>("art/broken")).Message);
        Assert.Contains("typo.material.json", Assert.Throws<SceneFileException>(() => Resources.Load<Material>("art/typo")).Message);
    }

    [Fact]
    public void A_mesh_quad_is_centred_and_shows_its_material_texture()
    {
        using var world = new TestWorld();
        var o = new SceneObject("mesh");
        o.Transform.Position = new Vector3(1, 1, 0);
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.size = new Vector2(4, 2);

        // The quad is centred on the position: a size of 4 by 2 at (1, 1) starts at (1 - 2, 1 - 1)
        // = (-1, 0). With no texture set, the quad's Texture is null.
        mesh.TryGetQuad(out var q);
        Assert.Null(q.Texture);
        Assert.Equal(new RectF(-1, 0, 4, 2), q.Bounds);

        mesh.material.mainTexture = Sheet;
        mesh.TryGetQuad(out q);
        Assert.Same(Sheet, q.Texture);
        Assert.Equal(new RectF(0, 0, 400, 200), q.Source);
    }

    [Fact]
    public void The_render_list_orders_by_sorting_order_then_creation_and_leaves_out_what_is_not_shown()
    {
        using var world = new TestWorld();
        var sprite = new Sprite(Sheet, new RectF(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        var top = Renderer(sprite, name: "top");
        top.sortingOrder = 5;
        // The two ties and the mesh between them keep the default sorting order, so only the order
        // of creation can place them. The mesh shows that sprites and meshes share one sequence.
        Renderer(sprite, name: "tie1");
        var mesh = new SceneObject("mesh").AddComponent<MeshRenderer>();
        Renderer(sprite, name: "tie2");
        var back = Renderer(sprite, name: "back");
        back.sortingOrder = -3;
        Renderer(null, name: "no sprite");
        Renderer(sprite, name: "disabled").enabled = false;
        Renderer(sprite, name: "hidden").Object.SetActive(false);
        // Destroyed without a step afterwards, so the list has to leave it out before the next
        // frame runs.
        SceneObject.Destroy(Renderer(sprite, name: "gone").Object);
        var effect = new SceneObject("sparks").AddComponent<ParticleEffect>();
        effect.sortingOrder = 2;
        effect.burst = 3;
        // Starts the effect afresh now that its burst is set. It sorts by its own sortingOrder of
        // 2, between the ties and the top sprite.
        effect.Stop(clear: true);
        effect.Play();

        var names = world.Engine.RenderList.Collect().ToArray().Select(c => c.Name);

        Assert.Equal(["back", "tie1", "mesh", "tie2", "sparks", "top"], names);
        Assert.Same(mesh, world.Engine.RenderList.Collect()[2]);
    }

    [Fact]
    public void Collecting_the_render_list_allocates_nothing_in_steady_state()
    {
        using var world = new TestWorld();
        var sprite = new Sprite(Sheet, new RectF(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        // The orders run from 0 to 6 and repeat, so the sort has both real work and many ties to
        // settle.
        for (int i = 0; i < 50; i++)
            Renderer(sprite, name: "r" + i).sortingOrder = i % 7;
        var effect = new SceneObject("fx").AddComponent<ParticleEffect>();
        effect.emissionRate = 100;
        world.Run(1.5f); // past one particle lifetime, so the effect's buffer has its size

        void Frame()
        {
            world.Step();
            foreach (var c in world.Engine.RenderList.Collect())
            {
                // The list mixes renderers with particle effects. Anything that is not a Renderer
                // is cast to ParticleEffect, so a third kind in this world would make the frame
                // throw.
                if (c is Renderer r)
                    r.TryGetQuad(out _);
                else
                    _ = ((ParticleEffect)c).Particles.Length;
            }
        }
        Frame(); // first calls warm up the runtime's sort helpers
        Assert.Equal(0, Tunara.Testing.SteadyAllocation.Bytes(Frame, 10));
    }

    /// <summary>
    /// Compares to four decimals because turning a quad leaves small rounding errors that exact
    /// vector equality would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    private static void WritePng(TestWorld world, string path, int w, int h)
    {
        // Room for the 8 byte PNG signature and one header chunk: 4 bytes of length, 4 of type, 13
        // of data and 4 of checksum. Width and height are big-endian at offsets 16 and 20. The
        // remaining bytes stay zero and no pixel data follows, so the file conveys a size but no
        // picture.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        var full = Path.Combine(world.ResourceFolder, path);
        // The path may name a folder such as "art" that does not exist yet. Creating one that is
        // already there does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
