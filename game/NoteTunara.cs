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

    /// <summary>
    /// Moves the note to a new lane x and a new rise: a height at some share of the way from
    /// <paramref name="oldSpawn"/> to <paramref name="oldEnd"/> goes to the same share of the way between
    /// the new two, so the note keeps its time to every point of its way, and to its marker.
    /// </summary>
    internal void Refit(float x, float oldSpawn, float oldEnd, float newSpawn, float newEnd)
    {
        position.X = x;
        if (oldEnd != oldSpawn)
        {
            float k = (newEnd - newSpawn) / (oldEnd - oldSpawn);
            float Map(float y) => newSpawn + (y - oldSpawn) * k;
            position.Y = Map(position.Y);
            startY = Map(startY);
            endValue = newEnd;
            changeValue *= k;
        }
        Transform.Position = position;
    }

    /// <summary>Seconds from the note to a height on its way: negative while it has yet to reach it (early), positive once past (late).</summary>
    public float SecondsFrom(float y) =>
        changeValue != 0 && duration > 0 ? (position.Y - y) / (changeValue / duration) : 0f;

    /// <summary>The time on its week's clock at which the note's centre is at height <paramref name="y"/>; null for a note that rises by frame time.</summary>
    internal double? ClockTimeAt(float y) =>
        clock is null || changeValue == 0 || duration <= 0 ? null : madeAt + duration * (double)(y - startY) / changeValue;

    /// <summary>Counts the note as passed and removes it.</summary>
    public void Pass()
    {
        var controller = GameControllerTunara.Instance!;
        controller.NotesPass = controller.NotesPass + 1;
        SceneObject.Destroy(Object);
    }
}
