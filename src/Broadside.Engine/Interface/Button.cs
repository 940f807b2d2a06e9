using Broadside.Engine.Scene;

namespace Broadside.Engine.Interface;

/// <summary>
/// A pressable area: a click is a press that began on the button and is released over it. The button is hit
/// through a graphic on its object or below it (usually an <see cref="Image"/>; a button with none cannot be
/// pressed). While not pressable it ignores clicks but still takes the press, so nothing beneath it (the
/// full-screen catcher) receives one. <see cref="TargetGraphic"/> is drawn tinted for the current <see cref="State"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;
    private bool _targetChosen;
    private PointerEventData? _press;
    private RectTransform? _rect;

    internal bool GroupsAllowInteraction = true;

    /// <summary>Runs on each click, at the interface-events stage.</summary>
    public InterfaceEvent OnClick { get; } = new();

    /// <summary>The pressable flag. Switching it off during a press means the release does not click.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Pressable now: <see cref="Interactable"/>, enabled on an active object, and no canvas group above forbids it.</summary>
    public bool IsInteractable => Interactable && GroupsAllowInteraction && IsActiveAndEnabled;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted for the state; by default the first graphic on the button's own object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Looked up until found, so a graphic added after the button is still the default target.
            if (_targetGraphic is null && !_targetChosen) SetTarget(GetComponent<Graphic>());
            return _targetGraphic;
        }
        set
        {
            _targetChosen = true;
            SetTarget(value);
        }
    }

    public ButtonState State
    {
        get
        {
            if (!IsInteractable) return ButtonState.Disabled;
            if (_press is null || !_press.Active || !ReferenceEquals(_press.PointerPress, GameObject)) return ButtonState.Normal;
            _rect ??= GetComponent<RectTransform>();
            return _rect is null || _rect.ContainsScreenPoint(_press.position) ? ButtonState.Pressed : ButtonState.Highlighted;
        }
    }

    public bool IsPressed => State == ButtonState.Pressed;

    /// <summary>The tint of the current state, which the target graphic's draw colour is multiplied by.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Pressed => PressedColor,
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Clicks the button as a pointer would: the listeners run if it is pressable now.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable) _press = eventData;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (ReferenceEquals(_press, eventData)) _press = null;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    protected override void OnEnable() => _ = TargetGraphic;

    protected override void OnDisable() => _press = null;

    protected override void OnDestroy() => SetTarget(null);

    private void SetTarget(Graphic? graphic)
    {
        if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintSource, this)) _targetGraphic.TintSource = null;
        _targetGraphic = graphic;
        if (graphic is not null) graphic.TintSource = this;
    }
}
