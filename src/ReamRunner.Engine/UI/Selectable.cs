namespace ReamRunner.Engine.UI;

/// <summary>
/// Shared by buttons and toggles: the interactable switch and the press feedback (a tint of the
/// target graphic and a small scale of the element while the finger is down).
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the element while pressed; 1 turns the feedback off.</summary>
    public float pressedScale = 0.95f;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPressed = false;
            ApplyState();
        }
    }

    /// <summary>The graphic tinted by the feedback; the image on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic == value) return;
            _targetGraphic?.CrossFadeColor(Color.White);
            _targetGraphic = value;
            ApplyState();
        }
    }

    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Evaluate(GameObject).Interactable;

    protected internal override void Awake()
    {
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyState();
    }

    private void ApplyState()
    {
        if (Transform is RectTransform rt) rt.PressScale = IsPressed ? pressedScale : 1f;
        _targetGraphic?.CrossFadeColor(!_interactable ? disabledColor : IsPressed ? pressedColor : normalColor);
    }
}
