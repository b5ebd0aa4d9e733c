namespace Tunara.Platform;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill: the layout of
/// <see cref="fillRect"/> reaches across its parent as far as the value's fraction of the range.
/// While interactable, pressing or dragging on the slider sets the value from the pointer's x.
/// </summary>
public sealed class Slider : Behaviour, IPointerReceiver, IUiRefresh
{
    public float minValue;
    public float maxValue = 1f;

    /// <summary>Rounds every value to a whole number.</summary>
    public bool wholeNumbers;

    /// <summary>The fill, whose right anchor follows the value's fraction of the range.</summary>
    public RectLayout? fillRect;

    public bool interactable = true;

    /// <summary>Runs after the value changed; listeners read <see cref="value"/>.</summary>
    public UiEvent onValueChanged = new();

    [Stored("value")] private float _value;

    /// <summary>The value, kept within the range (and whole when <see cref="wholeNumbers"/> is set).</summary>
    public float value
    {
        get => Constrain(_value);
        set => Set(value);
    }

    /// <summary>The value as a fraction of the range, 0..1; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get
        {
            float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
            return hi > lo ? (value - lo) / (hi - lo) : 0f;
        }
        set
        {
            float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
            Set(lo + (hi - lo) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)));
        }
    }

    private float Constrain(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (!wholeNumbers)
            return v;
        // A range with no whole number inside keeps the plain value rather than leave the range.
        float whole = MathF.Round(v);
        return whole >= lo && whole <= hi ? whole : MathF.Ceiling(lo) <= hi ? MathF.Ceiling(lo) : v;
    }

    private void Set(float v)
    {
        float before = value;
        _value = Constrain(v);
        UpdateFill();
        if (_value != before)
            onValueChanged.Invoke();
    }

    private void UpdateFill()
    {
        if (fillRect is null || !fillRect.Alive)
            return;
        float n = normalizedValue;
        if (fillRect.anchorMax.X == n)
            return;
        fillRect.anchorMax = new System.Numerics.Vector2(n, fillRect.anchorMax.Y);
        if (fillRect.IsActiveAndEnabled)
            fillRect.LayoutNow();
    }

    private void SetFromPointer(PointerEventData e)
    {
        if (!interactable)
            return;
        var area = fillRect?.Transform.Parent?.Object.GetComponent<RectLayout>() ?? GetComponent<RectLayout>();
        if (area is null || area.ScreenRect.width <= 0)
            return;
        normalizedValue = (e.Position.X - area.ScreenRect.x) / area.ScreenRect.width;
    }

    protected override void OnEnabled() => UpdateFill();

    Behaviour IPointerReceiver.Host => this;
    void IPointerReceiver.PointerEnter(PointerEventData e) { }
    void IPointerReceiver.PointerExit(PointerEventData e) { }
    void IPointerReceiver.PointerDown(PointerEventData e) => SetFromPointer(e);
    void IPointerReceiver.PointerUp(PointerEventData e) { }
    void IPointerReceiver.PointerClick(PointerEventData e) { }
    void IPointerReceiver.PointerDrag(PointerEventData e) => SetFromPointer(e);

    void IUiRefresh.Refresh() => UpdateFill();

    internal override void Attached(Engine engine) => engine.Ui.AddRefresher(this);

    internal override void Detached(Engine engine) => engine.Ui.RemoveRefresher(this);
}
