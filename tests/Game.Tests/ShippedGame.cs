using Tunara.Platform;
using Tunara.Testing;

namespace Game.Tests;

/// <summary>
/// The shipped home scene (layout, weeks, songs) on a fresh headless engine with the null audio
/// backend, at a given window size, started and showing its home screen. Paced ads are off. With
/// an <c>addResources</c> step it plays a copy of the shipped resources that it may add to first.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public static readonly string Resources = Repo.Resources;

    private readonly World _world;

    public ShippedGame(int width = 540, int height = 960, float frame = 1f / 60, float jitter = 0, Action<string>? addResources = null)
    {
        Frame = frame;
        _jitter = jitter;
        var builder = World.Create("tunara-shipped-tests").SceneTypes(ShippedScenes.Assemblies).StrictSceneLoads();
        builder = addResources is null ? builder.ResourcesIn(Resources) : builder.CopyResources(Resources).Prepare(w => addResources(w.ResourceFolder));
        _world = builder.Start();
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
    public CapturedLog Log => _world.Log;
    public NullAudioBackend Audio => _world.Audio;
    public Engine Engine => _world.Engine;
    public GameControllerTunara Game => GameControllerTunara.Instance!;
    public UIControllerTunara Ui => UIControllerTunara.Instance!;

    public void Step()
    {
        LastFrame = Frame * (1 + _jitter * (float)(_frames.NextDouble() * 2 - 1));
        Engine.Step(LastFrame);
    }

    /// <summary>A pointer press and release on the middle of <paramref name="widget"/>, and the frame after.</summary>
    public void Click(SceneObject widget)
    {
        var c = widget.GetComponent<RectLayout>()!.ScreenRect.Center;
        Engine.Input.Enqueue(InputEvent.Down(c.X, c.Y));
        Engine.Input.Enqueue(InputEvent.Up(c.X, c.Y));
        Step();
        Step();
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
        TypeNote.Left => Game.checkLeft!,
        TypeNote.Up => Game.checkUp!,
        TypeNote.Down => Game.checkDown!,
        _ => Game.checkRight!,
    };

    public void Dispose() => _world.Dispose();
}
