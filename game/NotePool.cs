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

    // Copies each template should have in all (free and in play) before play needs them, made a few a frame.
    private readonly List<(SceneObject Template, int Want, Action<NoteTunara>? Prepare)> _wanted = [];
    private readonly List<(SceneObject Template, int Made)> _made = [];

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

    /// <summary>
    /// Asks for <paramref name="count"/> copies of <paramref name="template"/> in all, made ahead by <see cref="Fill"/>,
    /// so a run whose notes on screen never outnumber them makes none while it plays. <paramref name="prepare"/>
    /// runs on every free copy (and every copy made for the ask) before it is first taken: a chart gives its
    /// hold bodies so.
    /// </summary>
    public void Reserve(SceneObject template, int count, Action<NoteTunara>? prepare = null)
    {
        for (int i = 0; i < _wanted.Count; i++)
        {
            if (ReferenceEquals(_wanted[i].Template, template))
            {
                _wanted[i] = (template, Math.Max(count, _wanted[i].Want), prepare ?? _wanted[i].Prepare);
                PrepareFree(template, prepare);
                return;
            }
        }
        _wanted.Add((template, count, prepare));
        PrepareFree(template, prepare);
    }

    private void PrepareFree(SceneObject template, Action<NoteTunara>? prepare)
    {
        if (prepare is null)
            return;
        foreach (var note in FreeOf(template))
        {
            if (note.IsAlive())
                prepare(note);
        }
    }

    /// <summary>Makes up to <paramref name="most"/> of the copies asked for; answers whether any is still to make.</summary>
    public bool Fill(int most)
    {
        for (int i = 0; i < _wanted.Count && most > 0; i++)
        {
            var (template, want, prepare) = _wanted[i];
            while (MadeOf(template) < want && most > 0)
            {
                var copy = SceneObject.Instantiate(template, _holder.Transform);
                // Made inactive under the inactive holder: nothing of it runs until it is taken.
                copy.SetActive(false);
                if (copy.GetComponent<NoteTunara>() is not { } note)
                {
                    SceneObject.Destroy(copy);
                    _wanted.RemoveAt(i);
                    return true;
                }
                Own(note, template);
                note.free = true;
                prepare?.Invoke(note);
                FreeOf(template).Push(note);
                most--;
            }
        }
        for (int i = 0; i < _wanted.Count; i++)
        {
            if (MadeOf(_wanted[i].Template) < _wanted[i].Want)
                return true;
        }
        return false;
    }

    private int MadeOf(SceneObject template)
    {
        foreach (var (t, made) in _made)
        {
            if (ReferenceEquals(t, template))
                return made;
        }
        return 0;
    }

    private void Own(NoteTunara note, SceneObject template)
    {
        note.pool = this;
        note.template = template;
        for (int i = 0; i < _made.Count; i++)
        {
            if (ReferenceEquals(_made[i].Template, template))
            {
                _made[i] = (template, _made[i].Made + 1);
                return;
            }
        }
        _made.Add((template, 1));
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
        Own(made, template);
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
