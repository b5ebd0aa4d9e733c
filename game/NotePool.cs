using Tunara.Platform;

/// <summary>
/// The copies of the note templates that have left play, kept for the next spawn instead of destroyed,
/// so a week or a chart that spawns and passes notes all the time makes new ones only while the number
/// on screen grows. A free copy is inactive, under an inactive holder of the game scene, out of the note
/// parent's children (which stay the notes in play); it goes with the scene. A copy taken again is
/// placed under its parent as a new copy of its template would be, and looks as the template does.
/// </summary>
internal sealed class NotePool
{
    private readonly SceneObject _holder;
    private readonly List<(SceneObject Template, Stack<NoteTunara> Free)> _free = [];

    public NotePool()
    {
        _holder = new SceneObject("Note pool");
        _holder.SetActive(false);
    }

    /// <summary>Free copies of every template, for tests and the debug overlay.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var (_, free) in _free)
                n += free.Count;
            return n;
        }
    }

    /// <summary>A note of <paramref name="template"/> under <paramref name="parent"/>, active: a free copy, or a new one.</summary>
    public NoteTunara Take(SceneObject template, Transform parent)
    {
        var free = FreeOf(template);
        while (free.Count > 0)
        {
            var note = free.Pop();
            // A copy destroyed from outside (a scene going) is no longer the pool's.
            if (!note.IsAlive())
                continue;
            var t = note.Transform;
            t.SetParent(parent, keepWorld: false);
            var from = template.Transform;
            t.LocalPosition = from.LocalPosition;
            t.LocalRotation = from.LocalRotation;
            t.LocalScale = from.LocalScale;
            note.Reuse();
            note.Object.SetActive(true);
            return note;
        }
        var made = SceneObject.Instantiate(template, parent).GetComponent<NoteTunara>()
            ?? throw new InvalidOperationException($"the note template '{template.Name}' carries no NoteTunara");
        made.pool = this;
        made.template = template;
        return made;
    }

    /// <summary>Takes a note out of play: back into the pool, or destroyed when it is not one of the pool's copies.</summary>
    public void Release(NoteTunara note)
    {
        if (!note.IsAlive() || note.free)
            return;
        if (!ReferenceEquals(note.pool, this) || note.template is null || !_holder.IsAlive())
        {
            SceneObject.Destroy(note.Object);
            return;
        }
        note.free = true;
        note.Object.SetActive(false);
        // Where it left play, as a destroyed note would stay for anyone still holding it.
        note.Transform.SetParent(_holder.Transform, keepWorld: true);
        FreeOf(note.template).Push(note);
    }

    private Stack<NoteTunara> FreeOf(SceneObject template)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            if (ReferenceEquals(_free[i].Template, template))
                return _free[i].Free;
        }
        var free = new Stack<NoteTunara>();
        _free.Add((template, free));
        return free;
    }
}
