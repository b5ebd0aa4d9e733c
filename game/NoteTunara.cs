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

    // The pool the note came from and goes back to, and its template; null for a note made otherwise.
    internal NotePool? pool;
    internal SceneObject? template;
    internal bool free;

    /// <summary>A chart's hold body under the note, kept with it in the pool and hidden while the note is no hold.</summary>
    internal SpriteRenderer? holdBody;

    private SpriteRenderer? art;
    private Color artColor;

    /// <summary>The whole rise, fixed when the note starts (for tests and the debug overlay).</summary>
    internal float ChangeValue => changeValue;

    /// <summary>
    /// Whether the note is in play: alive and not back in the pool. A passed or missed note leaves play at
    /// once, as a destroyed one would; its object may come back later as another note (<see cref="Serial"/>).
    /// </summary>
    public bool InPlay => this.IsAlive() && !free;

    /// <summary>Counts the times the object has come back from the pool: a note is the pair of it and this.</summary>
    public int Serial { get; private set; }

    protected override void OnCreated()
    {
        // The art's colour as the template gives it, for the copy's next turns (a chart dims a missed note's art).
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Object.Name == "Art" && children[i].Object.GetComponent<SpriteRenderer>() is { } a)
            {
                art = a;
                artColor = a.color;
                break;
            }
        }
    }

    protected override void OnStarted() => Launch();

    /// <summary>
    /// Places the note at <see cref="position"/> and fixes its rise; the spawner calls it once the fields are
    /// set, which a new copy's first start does again to the same effect.
    /// </summary>
    internal void Launch()
    {
        Transform.Position = position;
        changeValue = endValue - position.Y;
        startY = position.Y;
    }

    // Back from the pool: a note as a fresh copy of its template is, before the spawner sets its fields.
    internal void Reuse()
    {
        free = false;
        Serial++;
        Enabled = true;
        clock = null;
        madeAt = 0;
        changeValue = 0;
        startY = 0;
        if (art.IsAlive())
        {
            art!.color = artColor;
            // Backings under the art belong to charted play, which gives them again while it lasts.
            var under = art.Transform.Children;
            for (int i = 0; i < under.Count; i++)
            {
                if (under[i].Object.Name == "Backing")
                    under[i].Object.SetActive(false);
            }
        }
        if (holdBody.IsAlive())
            holdBody!.Object.SetActive(false);
    }

    /// <summary>Takes the note out of play: back to its pool, or destroyed.</summary>
    internal void Remove()
    {
        if (pool is not null)
            pool.Release(this);
        else
            SceneObject.Destroy(Object);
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
            Remove();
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

    /// <summary>Counts the note as passed and takes it out of play.</summary>
    public void Pass()
    {
        var controller = GameControllerTunara.Instance!;
        controller.NotesPass = controller.NotesPass + 1;
        Remove();
    }
}
