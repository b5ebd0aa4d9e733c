using System.Globalization;
using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>
/// Input to effect in the shipped game scene: a lane key goes to the engine with a note on the lane's
/// marker, and the bench counts the frames from the one that takes the key to the one after which the
/// lane sound has started (the null backend's play event) and the judgement shows (its animator left
/// the hidden state and its image is no longer transparent). 0 is the same frame.
/// </summary>
internal static class InputLatencyBench
{
    private const int MaxFrames = 10;

    public static void Run()
    {
        using var scene = new GameScene(new Week { maxNote = int.MaxValue, timeNextNote = 1e6f, durationNote = 1e6f });
        var game = scene.Game;
        var lanes = new (Key Key, TypeNote Lane, string Sound, Animator Result)[]
        {
            (Key.Left, TypeNote.Left, "lane_left", game.resultCheckLeft!),
            (Key.Up, TypeNote.Up, "lane_up", game.resultCheckUp!),
            (Key.Down, TypeNote.Down, "lane_down", game.resultCheckDown!),
            (Key.Right, TypeNote.Right, "lane_right", game.resultCheckRight!),
        };
        foreach (var (key, lane, sound, result) in lanes)
        {
            // The judgement of the last lane fades before the next tap.
            for (int i = 0; i < 90; i++)
                scene.Step();
            for (int i = scene.Notes.Count - 1; i >= 0; i--)
                SceneObject.Destroy(scene.Notes[i].Object);
            var note = scene.Spawn((int)lane, 0, 1e6f);
            var marker = GameScene.MarkerOf(game, lane);
            note.position.Y = marker.Transform.Position.Y;
            scene.Step();
            string hidden = result.CurrentState ?? "";
            var image = result.Object.GetComponent<Image>()!;
            scene.Audio.ClearEvents();
            scene.Engine.Input.Enqueue(InputEvent.KeyPress(key));
            scene.Engine.Input.Enqueue(InputEvent.KeyRelease(key));
            int? soundFrame = null, judgementFrame = null;
            for (int f = 0; f < MaxFrames && (soundFrame is null || judgementFrame is null); f++)
            {
                scene.Step();
                if (soundFrame is null && scene.Audio.Events.Any(e => e.Action == "play" && e.Clip.Contains(sound, StringComparison.Ordinal)))
                    soundFrame = f;
                if (judgementFrame is null && result.CurrentState != hidden && image.color.a > 0)
                    judgementFrame = f;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"input to effect, {key} key: lane sound +{Frames(soundFrame)} frames, judgement '{result.CurrentState}' +{Frames(judgementFrame)} frames (note passed: {!note.IsAlive()})"));
        }
    }

    private static string Frames(int? f) => f?.ToString(CultureInfo.InvariantCulture) ?? $"more than {MaxFrames}";
}
