using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>
/// Taps the oldest live note as a player would, so a steady spawner keeps the count at <see cref="Keep"/>:
/// between frames the note is put on its lane's marker and the lane's key goes down and up, for the
/// next frame's input step (key, button, lane check with its rays, sound, vibration, animators, pass).
/// </summary>
internal sealed class NoteThinner(int keep)
{
    public readonly int Keep = keep;

    /// <summary>Call between frames.</summary>
    public void Deliver()
    {
        var game = GameControllerTunara.Instance;
        if (!game.IsAlive())
            return;
        var notes = game.noteParent!.Transform.Children;
        if (notes.Count <= Keep || notes[0].Object.GetComponent<NoteTunara>() is not { } oldest)
            return;
        var marker = GameScene.MarkerOf(game, oldest.typeNote);
        var key = oldest.typeNote switch { TypeNote.Left => Key.Left, TypeNote.Up => Key.Up, TypeNote.Down => Key.Down, _ => Key.Right };
        oldest.position.Y = marker.Transform.Position.Y;
        oldest.Transform.Position = oldest.position;
        var input = Engine.Current.Input;
        input.Enqueue(InputEvent.KeyPress(key));
        input.Enqueue(InputEvent.KeyRelease(key));
    }
}
