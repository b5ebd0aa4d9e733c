using System.Numerics;
using Tunara.Platform;

/// <summary>One arrow note: rises from the spawn height to the top border in its travel time, or is passed on the way.</summary>
public class NoteTunara : Behaviour
{
    public TypeNote typeNote;
    public float endValue;
    public float duration;
    public Vector3 position;
    private float changeValue;

    // The week's clock of a note made by the spawner: it rises by the clock, so frames that come
    // late or early never move it off the song's time line. Notes made otherwise rise by frame time.
    internal WeekClock? clock;
    internal double madeAt;
    private float startY;

    /// <summary>The whole rise, fixed when the note starts (for tests and the debug overlay).</summary>
    internal float ChangeValue => changeValue;

    protected override void OnStarted()
    {
        Transform.Position = position;
        changeValue = endValue - position.Y;
        startY = position.Y;
    }

    protected override void OnFrame()
    {
        if (position.Y < endValue)
        {
            if (clock is null)
                position.Y += changeValue / (duration / Time.Delta);
            else
                position.Y = startY + (float)(changeValue * ((clock.Now - madeAt) / duration));
            Transform.Position = position;
        }
        else
        {
            GameControllerTunara.Instance!.Miss(typeNote);
            SceneObject.Destroy(Object);
        }
    }

    /// <summary>Seconds from the note to a height on its way: negative while it has yet to reach it (early), positive once past (late).</summary>
    public float SecondsFrom(float y) =>
        changeValue != 0 && duration > 0 ? (position.Y - y) / (changeValue / duration) : 0f;

    /// <summary>Counts the note as passed and removes it.</summary>
    public void Pass()
    {
        var controller = GameControllerTunara.Instance!;
        controller.NotesPass = controller.NotesPass + 1;
        SceneObject.Destroy(Object);
    }
}
