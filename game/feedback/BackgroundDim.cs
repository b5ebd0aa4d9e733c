using Tunara.Platform;

/// <summary>
/// The picture behind a chart's notes, made readable: while a chart plays, the stage and the dancers are
/// darkened by <see cref="PlaySettings.backgroundDim"/>, and every note gets a dark backing, its own shape
/// drawn a little larger in <see cref="BackingColor"/> right behind it, so its colour always meets that
/// backing at its edge whatever passes behind. It also puts the hit-error bar on the in-game screen and the
/// timing graph on the end screen. Outside charted play the picture is as the scene made it.
/// </summary>
public sealed class BackgroundDim : Behaviour
{
    public const float Default = 0.35f;

    /// <summary>The backing's size against its note's art.</summary>
    public const float BackingScale = 1.2f;

    public static readonly Color BackingColor = new(0f, 0f, 0f, 1f);

    private readonly List<(SpriteRenderer Sprite, Color Base)> _backdrop = [];
    private float _applied = -1;
    private bool _found;
    private TimingGraph? _graph;

    /// <summary>A stored dim as used: within 0..1 on steps of 5 %, a damaged value read as the default.</summary>
    public static float Level(float stored) =>
        float.IsFinite(stored) ? Math.Clamp(MathF.Round(stored * 20) / 20, 0f, 1f) : Default;

    /// <summary>The dim applied now (0 outside charted play).</summary>
    public float Applied => Math.Max(0, _applied);

    protected override void OnFrame()
    {
        var game = GameControllerTunara.Instance;
        if (!game.IsAlive() || !UIControllerTunara.Instance.IsAlive())
            return;
        if (!_found)
            Find(game!);
        if (_graph.IsAlive())
            _graph!.Follow(game!);
        bool charted = game!.Chart is not null && game.gameState is GameState.PLAYING or GameState.PAUSE;
        float dim = charted ? Level(PlaySettings.instance.backgroundDim) : 0;
        if (dim != _applied)
        {
            _applied = dim;
            foreach (var (sprite, c) in _backdrop)
            {
                if (sprite.IsAlive())
                    sprite.color = new Color(c.r * (1 - dim), c.g * (1 - dim), c.b * (1 - dim), c.a);
            }
        }
        if (charted)
            BackNotes(game);
    }

    private void Find(GameControllerTunara game)
    {
        _found = true;
        var ui = UIControllerTunara.Instance!;
        if (ui.inGameScreen.IsAlive() && ui.inGameScreen!.GetComponent<HitErrorBar>() is null)
            ui.inGameScreen.AddComponent<HitErrorBar>();
        if (ui.endGameScreen.IsAlive())
            _graph = ui.endGameScreen!.GetComponent<TimingGraph>() ?? ui.endGameScreen.AddComponent<TimingGraph>();
        // The stage and the dancers: every world picture of the scene drawn under the notes, outside the notes.
        foreach (var root in Object.Scene?.Roots ?? [])
        {
            if (game.noteParent.IsAlive() && ReferenceEquals(root, game.noteParent))
                continue;
            foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                if (sprite.sortingOrder < 4)
                    _backdrop.Add((sprite, sprite.color));
            }
        }
    }

    // Every note on its way that has no backing yet gets one, under its art (and under a hold's body).
    private static void BackNotes(GameControllerTunara game)
    {
        var children = game.noteParent!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var note = children[i].Object;
            if (!note.IsAlive() || note.GetComponent<NoteTunara>() is null)
                continue;
            var art = ArtOf(note);
            if (art is null)
                continue;
            var backing = BackingOf(art);
            if (backing is null)
            {
                backing = new SceneObject("Backing").AddComponent<SpriteRenderer>();
                backing.Transform.SetParent(art.Transform, keepWorld: false);
                backing.Transform.LocalScale = new System.Numerics.Vector3(BackingScale, BackingScale, 1);
                backing.sprite = art.sprite;
                backing.sortingOrder = art.sortingOrder - 2;
            }
            // A note back from the pool comes with its backing hidden.
            else if (!backing.Object.ActiveSelf)
                backing.Object.SetActive(true);
            // A missed note's art fades: its backing fades with it, and stays dark.
            var colour = BackingColor with { a = art.color.a };
            if (backing.color != colour)
                backing.color = colour;
        }
    }

    // Both run for every live note in every frame: indexed, since a foreach over the read-only list boxes its enumerator.
    private static SpriteRenderer? ArtOf(SceneObject note)
    {
        var children = note.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Object.Name == "Art" && children[i].Object.GetComponent<SpriteRenderer>() is { } art)
                return art;
        }
        return null;
    }

    private static SpriteRenderer? BackingOf(SpriteRenderer art)
    {
        var children = art.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Object.Name == "Backing")
                return children[i].Object.GetComponent<SpriteRenderer>();
        }
        return null;
    }
}
