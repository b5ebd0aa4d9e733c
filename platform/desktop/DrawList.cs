using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

internal enum DrawKind : byte
{
    Clear, BeginMode2D, EndMode2D, TexturePro, Rectangle, RectangleLines, RectangleRounded,
    RectangleRoundedLines, Ring, Triangle, Line, Circle, Text, Flush, Blend, BeginTextured, Vertex, EndTextured,
    Blit, BeginTarget, EndTarget, Scissor,
}

/// <summary>One recorded raylib call with its arguments.</summary>
internal struct DrawCommand(DrawKind kind)
{
    public DrawKind Kind = kind;
    public uint Texture;
    public Rectangle R1, R2;
    public Vector2 A, B, C;
    public float F1, F2;
    public int I1;
    public RlColor Color;
    public byte[]? Bytes;

    /// <summary>The size of the texture or render texture the call names, in pixels.</summary>
    public Vector2 Size;
}

/// <summary>
/// One frame's raylib calls as the renderers made them, with the images and the font they drew
/// from, saved to a file and replayed through raw raylib calls (the bench's baseline).
/// </summary>
internal sealed class DrawList
{
    /// <summary>An image the frame drew from: its file, the size of its pixels on the GPU and the file's size.</summary>
    public sealed record Image(uint Id, string File, int GpuWidth, int GpuHeight, int Width, int Height);

    public readonly List<DrawCommand> Commands = [];
    public readonly List<Image> Images = [];

    /// <summary>
    /// A render texture the frame copied from (<see cref="Id"/> is its texture's), with the calls that
    /// drew its picture, made once before a replay as the game made it once before the frame.
    /// </summary>
    public sealed record Target(uint Id, DrawList Recipe);

    public readonly List<Target> Targets = [];
    public string? FontFile;
    public int Width, Height;

    public void Add(in DrawCommand c) => Commands.Add(c);

    /// <summary>Names a render texture the frame draws from, once, with a copy of the calls that made its picture.</summary>
    public void AddTarget(uint id, DrawList recipe)
    {
        if (Targets.Exists(t => t.Id == id))
            return;
        var copy = new DrawList { Width = recipe.Width, Height = recipe.Height };
        copy.Commands.AddRange(recipe.Commands);
        Targets.Add(new Target(id, copy));
    }

    /// <summary>Every image id drawn from, by the frame or by the pictures of its render textures.</summary>
    public IEnumerable<uint> ImageIds() =>
        Commands.Concat(Targets.SelectMany(t => t.Recipe.Commands)).Select(c => c.Texture)
            .Where(id => id != 0 && !Targets.Exists(t => t.Id == id)).Distinct();

    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Width);
        w.Write(Height);
        w.Write(FontFile ?? "");
        w.Write(Images.Count);
        foreach (var i in Images)
        {
            w.Write(i.Id);
            w.Write(i.File);
            w.Write(i.GpuWidth);
            w.Write(i.GpuHeight);
            w.Write(i.Width);
            w.Write(i.Height);
        }
        WriteCommands(w, Commands);
        w.Write(Targets.Count);
        foreach (var t in Targets)
        {
            w.Write(t.Id);
            w.Write(t.Recipe.Width);
            w.Write(t.Recipe.Height);
            WriteCommands(w, t.Recipe.Commands);
        }
    }

    private static void WriteCommands(BinaryWriter w, List<DrawCommand> commands)
    {
        w.Write(commands.Count);
        foreach (var c in commands)
        {
            w.Write((byte)c.Kind);
            w.Write(c.Texture);
            foreach (var r in new[] { c.R1, c.R2 })
            {
                w.Write(r.X);
                w.Write(r.Y);
                w.Write(r.Width);
                w.Write(r.Height);
            }
            foreach (var v in new[] { c.A, c.B, c.C })
            {
                w.Write(v.X);
                w.Write(v.Y);
            }
            w.Write(c.F1);
            w.Write(c.F2);
            w.Write(c.I1);
            w.Write(c.Color.R);
            w.Write(c.Color.G);
            w.Write(c.Color.B);
            w.Write(c.Color.A);
            w.Write(c.Bytes?.Length ?? 0);
            if (c.Bytes is not null)
                w.Write(c.Bytes);
            w.Write(c.Size.X);
            w.Write(c.Size.Y);
        }
    }

    public static DrawList Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var list = new DrawList { Width = r.ReadInt32(), Height = r.ReadInt32() };
        var font = r.ReadString();
        list.FontFile = font.Length == 0 ? null : font;
        int images = r.ReadInt32();
        for (int i = 0; i < images; i++)
            list.Images.Add(new Image(r.ReadUInt32(), r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
        ReadCommands(r, list.Commands);
        // Lists written before the background cache end with their commands.
        int targets = r.BaseStream.Position < r.BaseStream.Length ? r.ReadInt32() : 0;
        for (int i = 0; i < targets; i++)
        {
            var t = new Target(r.ReadUInt32(), new DrawList { Width = r.ReadInt32(), Height = r.ReadInt32() });
            ReadCommands(r, t.Recipe.Commands);
            list.Targets.Add(t);
        }
        return list;
    }

    private static void ReadCommands(BinaryReader r, List<DrawCommand> commands)
    {
        int count = r.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            var c = new DrawCommand((DrawKind)r.ReadByte()) { Texture = r.ReadUInt32() };
            c.R1 = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            c.R2 = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            c.A = new Vector2(r.ReadSingle(), r.ReadSingle());
            c.B = new Vector2(r.ReadSingle(), r.ReadSingle());
            c.C = new Vector2(r.ReadSingle(), r.ReadSingle());
            c.F1 = r.ReadSingle();
            c.F2 = r.ReadSingle();
            c.I1 = r.ReadInt32();
            c.Color = new RlColor(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            int n = r.ReadInt32();
            c.Bytes = n > 0 ? r.ReadBytes(n) : null;
            c.Size = new Vector2(r.ReadSingle(), r.ReadSingle());
            commands.Add(c);
        }
    }

    /// <summary>Loads the images (reduced as the game had them) for a replay; call with the window open.</summary>
    public Dictionary<uint, RlTexture> LoadImages()
    {
        var map = new Dictionary<uint, RlTexture>();
        foreach (var i in Images)
        {
            var image = Raylib.LoadImage(i.File);
            if (image.Width != i.GpuWidth || image.Height != i.GpuHeight)
                Raylib.ImageResize(ref image, i.GpuWidth, i.GpuHeight);
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            t.Width = i.Width;
            t.Height = i.Height;
            map[i.Id] = t;
        }
        return map;
    }

    /// <summary>
    /// Makes the render textures the frame copies from and draws their pictures with the loaded images
    /// (see <see cref="LoadImages"/>), adding them to <paramref name="textures"/> under their recorded ids.
    /// The caller frees them with <c>UnloadRenderTexture</c> (and leaves their textures out of its own unloading).
    /// </summary>
    public List<RenderTexture2D> MakeTargets(Dictionary<uint, RlTexture> textures, Font font)
    {
        var made = new List<RenderTexture2D>();
        foreach (var t in Targets)
        {
            var target = RenderTextureSurface.LoadColorTarget(t.Recipe.Width, t.Recipe.Height);
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            t.Recipe.Replay(textures, font);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            textures[t.Id] = target.Texture;
            _framebuffers[t.Id] = target.Id;
            made.Add(target);
        }
        return made;
    }

    private readonly Dictionary<uint, uint> _framebuffers = [];

    /// <summary>Draws the recorded frame through raw raylib calls, nothing else in between.</summary>
    public void Replay(Dictionary<uint, RlTexture> textures, Font font)
    {
        _textures = textures;
        _textureOf ??= (in DrawCommand c) => _textures![c.Texture];
        _framebufferOf ??= id => _framebuffers[id];
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands))
            Gfx.Make(c, _textureOf, font, _framebufferOf);
    }

    private Dictionary<uint, RlTexture>? _textures;
    private Gfx.TextureOf? _textureOf;
    private Func<uint, uint>? _framebufferOf;
}
