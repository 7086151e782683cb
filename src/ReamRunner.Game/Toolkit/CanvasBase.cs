using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

/// <summary>
/// A toolkit canvas kept across scene loads. Its scale is one canvas unit per 1/1080 of the
/// window's width, set when it starts and again whenever the window's width changes.
/// </summary>
public abstract class CanvasBase : UIBehaviour
{
    public const string NoScalerMessage = "No CanvasScaler found";
    public const float ReferenceWidth = 1080f;

    internal CanvasScaler? _canvasScaler;
    internal RectTransform? _canvasTransform;
    private int _scaledForWidth = -1;

    public Canvas? CanvasObject { get; private set; }
    public RectTransform CanvasRectTransform => _canvasTransform ?? rectTransform;
    public RectF CanvasRect => CanvasRectTransform.rect;

    protected override void Awake()
    {
        _canvasTransform = rectTransform;
        _canvasScaler = GetComponent<CanvasScaler>();
        CanvasObject = GetComponent<Canvas>();
        if (_canvasScaler is null)
        {
            Debug.LogError(NoScalerMessage);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => ApplyScale();

    protected override void Update()
    {
        // A desktop window can be resized or go fullscreen, as a phone never does.
        if (Screen.Width != _scaledForWidth) ApplyScale();
    }

    private void ApplyScale()
    {
        if (_canvasScaler is null) return;
        _scaledForWidth = Screen.Width;
        _canvasScaler.uiScaleMode = ScaleMode.ConstantPixelSize;
        _canvasScaler.scaleFactor = Screen.Width / ReferenceWidth;
    }
}
