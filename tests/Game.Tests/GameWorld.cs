using System.Numerics;
using Tunara.Platform;
using Tunara.Testing;

namespace Game.Tests;

/// <summary>
/// The fixture game scene on a fresh engine: static slots cleared, temporary folders holding the
/// fixture resources (scene, note templates, graphs), the store and audio settings and tiny generated
/// clips, captured log, manual clock. The scene is loaded and one frame is run. A given data folder
/// outlives the world, so a second world on it is the next launch of the game.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = World.Frame;

    private readonly World _world;

    public GameWorld(int seed = 7, Action<GameWorld>? beforeLoad = null, string? dataFolder = null)
    {
        _world = World.Create("tunara-game-tests")
            .WithSeed(seed)
            .StrictSceneLoads()
            .DataIn(dataFolder)
            .CopyResources(Path.Combine(AppContext.BaseDirectory, "fixture"))
            .SceneTypes(ShippedScenes.Assemblies)
            .Prepare(w =>
            {
                w.WriteResource("Device.json", TestFiles.DeviceJson());
                foreach (var name in new[] { "button", "lane_left", "lane_up", "lane_down", "lane_right", "victory", "miss" })
                    Clip(w, Path.Combine("sounds", name), 0.2f);
                foreach (var song in new[] { "LanternDrift", "PocketSunrise" })
                {
                    Clip(w, Path.Combine("songs", song, "Inst"), 2f);
                    Clip(w, Path.Combine("songs", song, "Voices"), 2f);
                }
                w.WriteResource("Audio.json", AudioAsset);
            })
            .Start();
        Engine.Screen.Resize(540, 960);
        beforeLoad?.Invoke(this);
        Engine.LoadScene("Game");
        Step();
    }

    public CapturedLog Log => _world.Log;
    public NullAudioBackend Audio => _world.Audio;
    public Engine Engine => _world.Engine;

    // An 8 kHz tone, so the songs have a length and a position that moves.
    private static void Clip(World w, string name, float seconds) =>
        TestFiles.Wav(Path.Combine(w.ResourceFolder, name + ".wav"), (int)(8000 * seconds), rate: 8000, tone: true);

    private const string AudioAsset = """
        {"audioList": [
          {"key": 1, "clip": {"asset": "sounds/button"}},
          {"key": 2, "clip": {"asset": "sounds/lane_left"}},
          {"key": 3, "clip": {"asset": "sounds/lane_up"}},
          {"key": 4, "clip": {"asset": "sounds/lane_down"}},
          {"key": 5, "clip": {"asset": "sounds/lane_right"}},
          {"key": 0, "clip": {"asset": "sounds/victory"}},
          {"key": 6, "clip": {"asset": "sounds/miss"}}
        ]}
        """;

    public GameControllerTunara Game => GameControllerTunara.Instance!;
    public UIControllerTunara Ui => UIControllerTunara.Instance!;

    public T Object<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    /// <summary>An object of the loaded scene by name, active or not.</summary>
    public SceneObject Find(string name)
    {
        foreach (var root in Scenes.Active.Roots)
        {
            var found = Walk(root);
            if (found is not null)
                return found;
        }
        throw new InvalidOperationException($"no object {name}");

        SceneObject? Walk(SceneObject o)
        {
            if (o.Name == name)
                return o;
            foreach (var c in o.Transform.Children)
            {
                if (Walk(c.Object) is { } f)
                    return f;
            }
            return null;
        }
    }

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Steps until the given seconds have passed.</summary>
    public void Run(float seconds) => _world.Run(seconds);

    /// <summary>A click (press and release) at the centre of a widget, delivered at the next frame.</summary>
    public void Click(string widget)
    {
        var r = Object<RectLayout>(widget).ScreenRect;
        var c = r.Center;
        Engine.Input.Enqueue(InputEvent.Down(c.X, c.Y));
        Engine.Input.Enqueue(InputEvent.Up(c.X, c.Y));
        Step();
    }

    /// <summary>A key goes down, delivered at the next frame.</summary>
    public void KeyDown(Key key)
    {
        Engine.Input.Enqueue(InputEvent.KeyPress(key));
        Step();
    }

    /// <summary>A key comes up, delivered at the next frame.</summary>
    public void KeyUp(Key key)
    {
        Engine.Input.Enqueue(InputEvent.KeyRelease(key));
        Step();
    }

    /// <summary>A key goes down and up within one frame.</summary>
    public void KeyTap(Key key)
    {
        Engine.Input.Enqueue(InputEvent.KeyPress(key));
        Engine.Input.Enqueue(InputEvent.KeyRelease(key));
        Step();
    }

    /// <summary>Start, then tap-to-play: the first week runs.</summary>
    public void StartWeek()
    {
        Click("Start");
        Click("TapToPlay");
    }

    public List<NoteTunara> LiveNotes() => Game.noteParent!.Transform.Children.Select(c => c.Object.GetComponent<NoteTunara>()!).ToList();

    /// <summary>Removes the spawned notes and places one note of a lane at a height, as the spawner would.</summary>
    public NoteTunara PlaceNote(TypeNote lane, float y, bool clearOthers = true)
    {
        if (clearOthers)
        {
            foreach (var n in LiveNotes())
                SceneObject.Destroy(n.Object);
        }
        var template = Game.listNotes[(int)lane];
        var note = SceneObject.Instantiate(template, Game.noteParent!.Transform).GetComponent<NoteTunara>()!;
        var marker = lane switch { TypeNote.Left => Game.checkLeft!, TypeNote.Up => Game.checkUp!, TypeNote.Down => Game.checkDown!, _ => Game.checkRight! };
        note.endValue = Game.borderTop!.Transform.Position.Y;
        note.duration = 1000f;
        note.position = new Vector3(marker.Transform.Position.X, y, 0);
        note.Transform.Position = note.position;
        return note;
    }

    public IEnumerable<string> PlayedClips => Audio.Plays.Select(p => p.Clip);

    public void Dispose() => _world.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "game statics";
}
