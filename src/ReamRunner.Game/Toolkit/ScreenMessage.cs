using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

/// <summary>
/// A one-line notice over the screens: alerts, warnings and messages stay for a while, a
/// connection notice until the connection is settled. A newer notice replaces the one shown.
/// </summary>
public sealed class ScreenMessage : GuiController
{
    public enum Kind
    {
        None = 0,
        Alert = 1,
        Warning = 2,
        Message = 3,
        Connection = 4,
    }

    internal Text? _label;
    internal Image? _panel;
    internal float messageSeconds = 2.5f;
    internal Color alertColor = Color.FromHex("#C8423A");
    internal Color warningColor = Color.FromHex("#E09A2C");
    internal Color messageColor = Color.FromHex("#2A2A46");

    private float _hideAt;

    public Kind Shown { get; private set; }
    public string Message => _label?.text ?? "";

    public void ShowAlert(string message) => Present(Kind.Alert, message, messageSeconds, alertColor);

    /// <summary>Shows the warning for <paramref name="delay"/> seconds.</summary>
    public void ShowWarning(string message, float delay) => Present(Kind.Warning, message, delay, warningColor);

    public void ShowMessage(string message) => Present(Kind.Message, message, messageSeconds, messageColor);

    /// <summary>Shows the notice while connecting; the end of connecting takes it away.</summary>
    public void ShowConnection(bool connecting, string message)
    {
        if (connecting) Present(Kind.Connection, message, float.PositiveInfinity, messageColor);
        else if (Shown == Kind.Connection) Clear();
    }

    protected override void Awake()
    {
        base.Awake();
        Clear();
    }

    protected override void Update()
    {
        if (Shown != Kind.None && Time.UnscaledTime >= _hideAt) Clear();
    }

    private void Present(Kind kind, string message, float seconds, Color color)
    {
        Shown = kind;
        _hideAt = Time.UnscaledTime + MathF.Max(0f, seconds);
        if (_label is not null) _label.text = message ?? "";
        if (_panel is not null)
        {
            _panel.color = color;
            _panel.GameObject.SetActive(true);
        }
    }

    private void Clear()
    {
        Shown = Kind.None;
        if (_panel is not null) _panel.GameObject.SetActive(false);
    }
}
