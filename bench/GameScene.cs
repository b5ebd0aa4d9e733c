using System.Numerics;
using Tunara.Platform;
using Tunara.Testing;

namespace Tunara.Bench;

/// <summary>
/// The shipped game scene on a headless engine with the null audio backend: loaded, started and
/// playing one long week, so the UI, the dancers' animators and the songs run as in play.
/// </summary>
internal sealed class GameScene : IDisposable
{
    public const float Frame = 1f / 60;
    private readonly World _world;

    /// <summary>The scene playing <paramref name="week"/> as its only week; with none, the shipped weeks, on the home screen.</summary>
    public GameScene(Week? week, int width = 540, int height = 960)
    {
        _world = World.Create("tunara-bench-game")
            .ResourcesIn(Path.Combine(AppContext.BaseDirectory, "resources"))
            .SceneTypes(Tunara.App.SceneAssemblies.All)
            .StrictSceneLoads()
            .WithoutLog()
            .Start();
        // Ads would pause the week now and then; the figures are of play.
        Prefs.SetInt(GameControllerTunara.isShowAds_PlayerPrefs, 0);
        // Vibrations go to the device's effects, as in the window; without them each would be a log line.
        Engine.DeviceEffects = new QuietEffects();
        Engine.Screen.Resize(width, height);
        Engine.LoadScene("MHome");
        for (int i = 0; i < 600 && !(Game.IsAlive() && Ui.IsAlive() && Ui.homeScreen!.ActiveInHierarchy); i++)
            Step();
        if (!Game.IsAlive())
            throw new InvalidOperationException("the game scene did not start");
        if (week is null)
            return;
        Game.listWeeks = [week];
        Game.week = 0;
        Ui.OnClick_Start();
        Step();
        Ui.OnClick_TapToPlay();
        Step();
    }

    public NullAudioBackend Audio => _world.Audio;
    public Engine Engine => _world.Engine;
    public GameControllerTunara Game => GameControllerTunara.Instance!;
    public UIControllerTunara Ui => UIControllerTunara.Instance!;
    public IReadOnlyList<Transform> Notes => Game.noteParent!.Transform.Children;

    public void Step() => Engine.Step(Frame);

    public void Step(float seconds) => Engine.Step(seconds);

    /// <summary>A copy of a lane's note template placed between the spawn height and the top, as the spawner makes them.</summary>
    public NoteTunara Spawn(int lane, float along, float duration)
    {
        var game = Game;
        var note = SceneObject.Instantiate(game.listNotes[lane % game.listNotes.Count], game.noteParent!.Transform).GetComponent<NoteTunara>()!;
        var marker = MarkerOf(game, note.typeNote);
        float bottom = game.noteParent.Transform.Position.Y, top = game.borderTop!.Transform.Position.Y;
        note.endValue = top;
        note.duration = duration;
        note.position = new Vector3(marker.Transform.Position.X, bottom + (top - bottom) * along, 0);
        return note;
    }

    /// <summary>The marker a lane's notes are judged at.</summary>
    public static SceneObject MarkerOf(GameControllerTunara game, TypeNote lane) =>
        lane switch { TypeNote.Left => game.checkLeft!, TypeNote.Up => game.checkUp!, TypeNote.Down => game.checkDown!, _ => game.checkRight! };

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>A device that takes its vibrations and shares in silence, as the window's does vibrations.</summary>
    private sealed class QuietEffects : IDeviceEffects
    {
        public void Vibrate(long milliseconds) { }

        public void VibratePattern(long[] pattern, int repeat) { }

        public void CancelVibration() { }

        public void Share(string text, string title) { }
    }
}
