using System.Reflection;
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// The shipped home scene (layout, weeks, songs) on a fresh headless engine with the null audio
/// backend, at a given window size, started and showing its home screen. Paced ads are off.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public static readonly string Resources = typeof(ShippedGame).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ResourceFolder").Value!;

    public readonly CapturedLog Log = new();
    public readonly NullAudioBackend Audio = new();
    public readonly Engine Engine;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tunara-shipped-tests", Guid.NewGuid().ToString("N"));

    public ShippedGame(int width = 540, int height = 960, float frame = 1f / 60, float jitter = 0)
    {
        Frame = frame;
        _jitter = jitter;
        StaticSlots.ResetAll();
        foreach (var a in new[] { typeof(Engine).Assembly, typeof(Vexa.Audio).Assembly, typeof(AdAssignment).Assembly, typeof(GameControllerTunara).Assembly, typeof(Loader).Assembly })
            TypeRegistry.RegisterAssembly(a);
        var options = new EngineOptions { DataFolder = _data, ResourceFolder = Resources, Audio = Audio, Seed = 1, StrictSceneLoads = true };
        options.LogSinks.Add(Log);
        Engine = new Engine(options);
        Prefs.SetInt(GameControllerTunara.isShowAds_PlayerPrefs, 0);
        Engine.Screen.Resize(width, height);
        Engine.LoadScene("MHome");
        for (int i = 0; i < 300 && !(GameControllerTunara.Instance.IsAlive() && UIControllerTunara.Instance.IsAlive() && Ui.homeScreen!.ActiveInHierarchy); i++)
            Step();
        Assert.True(Game.IsAlive(), "the home scene did not start");
    }

    private readonly float _jitter;
    private readonly System.Random _frames = new(5);

    /// <summary>The mean frame time; each frame is off it by up to the jitter's share, either way.</summary>
    public float Frame { get; }

    /// <summary>The length of the frame run last.</summary>
    public float LastFrame { get; private set; }
    public GameControllerTunara Game => GameControllerTunara.Instance!;
    public UIControllerTunara Ui => UIControllerTunara.Instance!;

    public void Step()
    {
        LastFrame = Frame * (1 + _jitter * (float)(_frames.NextDouble() * 2 - 1));
        Engine.Step(LastFrame);
    }

    /// <summary>Start, then tap-to-play, with the given week current.</summary>
    public void PlayWeek(int week)
    {
        Game.week = week;
        Ui.OnClick_Start();
        Ui.OnClick_TapToPlay();
    }

    public IEnumerable<NoteTunara> LiveNotes() => Game.noteParent!.Transform.Children.Where(c => c.Object.IsAlive()).Select(c => c.Object.GetComponent<NoteTunara>()!);

    public SceneObject MarkerOf(TypeNote lane) => lane switch
    {
        TypeNote.Left => Game.checkLeft!, TypeNote.Up => Game.checkUp!, TypeNote.Down => Game.checkDown!, _ => Game.checkRight!,
    };

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
