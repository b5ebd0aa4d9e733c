namespace Tunara.Platform;

/// <summary>
/// A pressable widget. It takes the pointer through a graphic on its object or below it that is a
/// raycast target; a press followed by a release over the same button is a click, which runs
/// <see cref="onClick"/> while the button is interactable. The target graphic is tinted by state.
/// Subclasses may override the pointer hooks; the base versions do the tint and click work.
/// </summary>
public class Button : Behaviour, IPointerReceiver, IUiRefresh
{
    public bool interactable = true;

    /// <summary>The image that shows the state tint; null for the image on the button's own object.</summary>
    public Image? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f, 1f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledColor = new(0.7f, 0.7f, 0.7f, 0.5f);

    public UiEvent onClick = new();

    /// <summary>
    /// Runs <see cref="onClick"/> when a pointer goes down on the button rather than at the click (a lane
    /// of a rhythm game is judged at the press, not a click-length later); the release then does nothing.
    /// </summary>
    public bool actOnPress;

    private bool _held;
    private bool _hovered;
    private bool _simulated;
    private Graphic? _tinted;
    private PointerEventData? _keyData;

    /// <summary>Whether the button shows as pressed: held by a pointer that is still over it, or by a simulated press.</summary>
    public bool IsPressedVisual => interactable && (_simulated || (_held && _hovered));

    /// <summary>Whether a pointer is over the button.</summary>
    public bool IsHovered => _hovered;

    /// <summary>The tint that the button's state gives its target graphic now.</summary>
    public Color CurrentTint => !interactable ? disabledColor : IsPressedVisual ? pressedColor : _hovered ? highlightedColor : normalColor;

    /// <summary>Whether a key holds the button down (<see cref="SimulatePress"/> or <see cref="PressFromKey"/>).</summary>
    public bool IsKeyHeld => _simulated;

    /// <summary>Presses the button as a pointer would (from a key): the pressed tint shows until <see cref="SimulateRelease"/>.</summary>
    public void SimulatePress()
    {
        if (_simulated || !IsActiveAndEnabled)
            return;
        BeginKeyPress();
    }

    /// <summary>Ends a simulated press: the release and, when the button can still take it, the click.</summary>
    public void SimulateRelease()
    {
        if (!_simulated)
            return;
        EndKeyPress(click: IsActiveAndEnabled);
    }

    /// <summary>
    /// Presses the button from a key that acts on arrival (a lane of a rhythm game): the click runs at once
    /// and the pressed tint shows until <see cref="ReleaseFromKey"/>. A further call while it is held clicks
    /// again, as a second key on the same button would. False when the button cannot take a press now.
    /// </summary>
    public bool PressFromKey()
    {
        if (!IsActiveAndEnabled || !interactable)
            return false;
        if (!_simulated)
            BeginKeyPress();
        OnPointerClick(_keyData!);
        ApplyTint();
        return true;
    }

    /// <summary>Ends a press of <see cref="PressFromKey"/>: the pressed tint goes, no further click.</summary>
    public void ReleaseFromKey()
    {
        if (_simulated)
            EndKeyPress(click: false);
    }

    private void BeginKeyPress()
    {
        _simulated = true;
        _keyData ??= new PointerEventData(-1, simulated: true);
        _keyData.PressedObject = Object;
        OnPointerDown(_keyData);
        ApplyTint();
    }

    private void EndKeyPress(bool click)
    {
        _simulated = false;
        var data = _keyData!;
        OnPointerUp(data);
        if (click)
            OnPointerClick(data);
        data.PressedObject = null;
        ApplyTint();
    }

    protected virtual void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        if (actOnPress && !eventData.IsSimulated && interactable && IsActiveAndEnabled)
            onClick.Invoke();
    }

    protected virtual void OnPointerUp(PointerEventData eventData) => _held = false;

    protected virtual void OnPointerClick(PointerEventData eventData)
    {
        if (actOnPress && !eventData.IsSimulated)
            return;
        if (interactable && IsActiveAndEnabled)
            onClick.Invoke();
    }

    protected virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    protected virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    Behaviour IPointerReceiver.Host => this;

    void IPointerReceiver.PointerEnter(PointerEventData e) => Hook(OnPointerEnter, e);
    void IPointerReceiver.PointerExit(PointerEventData e) => Hook(OnPointerExit, e);
    void IPointerReceiver.PointerDown(PointerEventData e) => Hook(OnPointerDown, e);
    void IPointerReceiver.PointerUp(PointerEventData e) => Hook(OnPointerUp, e);
    void IPointerReceiver.PointerClick(PointerEventData e) => Hook(OnPointerClick, e);
    void IPointerReceiver.PointerDrag(PointerEventData e) { }

    // A fault in a subclass's hook is logged like any behaviour hook; the event system goes on.
    private void Hook(Action<PointerEventData> hook, PointerEventData e)
    {
        try
        {
            hook(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        ApplyTint();
    }

    void IUiRefresh.Refresh() => ApplyTint();

    // Takes the tint back from a graphic that is no longer the target.
    private void ApplyTint()
    {
        var target = (Graphic?)targetGraphic ?? GetComponent<Image>();
        if (!ReferenceEquals(_tinted, target) && _tinted is not null)
            _tinted.Tint = Color.White;
        _tinted = target;
        if (target is not null)
            target.Tint = CurrentTint;
    }

    protected override void OnDisabled()
    {
        // A hidden button forgets its press and hover, so it does not come back looking pressed.
        _held = _hovered = _simulated = false;
        ApplyTint();
    }

    internal override void Attached(Engine engine) => engine.Ui.AddRefresher(this);

    internal override void Detached(Engine engine) => engine.Ui.RemoveRefresher(this);
}
