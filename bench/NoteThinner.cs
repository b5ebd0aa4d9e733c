using Tunara.Platform;

namespace Tunara.Bench;

/// <summary>Passes the oldest live notes inside the frame, as a player would, so a steady spawner keeps the count at <see cref="Keep"/>.</summary>
internal sealed class NoteThinner : Behaviour
{
    public int Keep;

    protected override void OnFrame()
    {
        var game = GameControllerTunara.Instance;
        if (!game.IsAlive())
            return;
        var notes = game!.noteParent!.Transform.Children;
        // Children are in spawn order; a destroyed note leaves the list at once.
        while (notes.Count > Keep && notes[0].Object.GetComponent<NoteTunara>() is { } oldest)
            oldest.Pass();
    }
}
