using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>
/// What a player reads of the shipped weeks: how long each week's notes are in view before they reach
/// their markers (at the shortest and the tallest supported window), and, played through by a perfect
/// player at 60 and 144 frames a second with uneven frames, how far the frame that shows each note on
/// its marker comes after the note's beat.
/// </summary>
internal static class NoteTimingBench
{
    public static void Run()
    {
        Console.WriteLine("note timing (shipped weeks, headless)");
        foreach (var (w, h, name) in new[] { (540, 960, "9:16"), (540, 1260, "9:21"), (1260, 540, "21:9") })
        {
            using var scene = new GameScene(null, w, h);
            var line = new List<string>();
            for (int week = 0; week < scene.Game.listWeeks.Count; week++)
                line.Add($"w{week} {Approach(scene, week):0.00} s");
            Console.WriteLine($"  approach in view, {name,-5} {string.Join(", ", line)}");
        }
        foreach (int fps in new[] { 60, 144 })
        {
            using var scene = new GameScene(null);
            var jitter = new System.Random(3);
            double worst = 0, mean = 0;
            int count = 0;
            for (int week = 0; week < scene.Game.listWeeks.Count; week++)
            {
                foreach (var late in Arrivals(scene, week, () => (1f + 0.25f * (float)(jitter.NextDouble() * 2 - 1)) / fps))
                {
                    worst = Math.Max(worst, Math.Abs(late));
                    mean += late;
                    count++;
                }
            }
            Console.WriteLine($"  arrival after its beat, {fps,3} fps ±25 % frames: worst {worst * 1000:0.0} ms (a frame is {1000.0 / fps:0.0} ms), mean {mean / count * 1000:0.0} ms over {count} notes");
        }
    }

    private static void Start(GameScene scene, int week)
    {
        foreach (var t in scene.Notes.ToList())
            SceneObject.Destroy(t.Object);
        scene.Game.week = week;
        scene.Ui.OnClick_Start();
        scene.Ui.OnClick_TapToPlay();
    }

    // From the first frame a week's first note has its centre in the camera's view to its centre on the marker.
    private static double Approach(GameScene scene, int week)
    {
        Start(scene, week);
        var note = scene.Notes.First(n => n.Object.IsAlive()).Object;
        float marker = scene.Game.checkUp!.Transform.Position.Y;
        double t = 0, seen = -1;
        while (note.IsAlive() && note.Transform.Position.Y < marker)
        {
            scene.Step();
            t += GameScene.Frame;
            var view = Camera.Main!.ViewRect;
            if (seen < 0 && note.Transform.Position.Y >= view.y)
                seen = t;
        }
        return t - seen;
    }

    // Seconds from each note's beat (its spawn slot plus the travel to its marker, on the song's time line)
    // to the frame that shows it on its marker, where it is passed.
    private static List<double> Arrivals(GameScene scene, int week, Func<float> frame)
    {
        Start(scene, week);
        var game = scene.Game;
        var w = game.listWeeks[week];
        float marker = game.checkUp!.Transform.Position.Y, spawn = game.noteParent!.Transform.Position.Y, border = game.borderTop!.Transform.Position.Y;
        double toMarker = w.durationNote * (marker - spawn) / (border - spawn);
        var song = game.beatsAudioSource!;
        double loops = 0, last = 0;
        var lateness = new List<double>();
        while (game.gameState == GameState.PLAYING && lateness.Count < w.maxNote)
        {
            scene.Step(frame());
            if (song.time < last)
                loops += song.clip!.Length;
            last = song.time;
            foreach (var t in scene.Notes.ToList())
            {
                var note = t.Object.GetComponent<NoteTunara>();
                if (note is null || !t.Object.IsAlive() || t.Position.Y < marker)
                    continue;
                lateness.Add(loops + song.time - (lateness.Count * (double)w.timeNextNote + toMarker));
                switch (note.typeNote)
                {
                    case TypeNote.Left: game.RaycastLeft(); break;
                    case TypeNote.Up: game.RaycastUp(); break;
                    case TypeNote.Down: game.RaycastDown(); break;
                    default: game.RaycastRight(); break;
                }
            }
        }
        return lateness;
    }
}
