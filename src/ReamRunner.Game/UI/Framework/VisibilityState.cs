namespace ReamRunner.UI.Framework;

/// <summary>Where a window is in its show and hide cycle.</summary>
public enum VisibilityState
{
    Closed = 0,
    Opening = 1,
    Opened = 2,
    Closing = 3,
}
