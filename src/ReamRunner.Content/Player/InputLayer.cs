using ReamRunner.Engine.UI;
using ReamRunner.Gameplay.Input;

namespace ReamRunner.Content.Players;

/// <summary>
/// The full-screen, invisible input image on a canvas of its own below every window, and the
/// input manager that reads it: a touch that lands on a button never reaches it.
/// </summary>
public static class InputLayer
{
    public const string CanvasName = "Input Canvas";
    public const string ImageName = "InputImage";
    public const int SortingOrder = -100;

    public static MInput Build()
    {
        var canvas = UIFactory.CreateCanvas(CanvasName, SortingOrder);
        var image = UIFactory.Create<Image>(ImageName, canvas.Transform, i => i.color = Color.Clear);
        image.rectTransform.StretchToParent();
        return new GameObject(nameof(MInput)).AddComponent<MInput>(m =>
        {
            m._inputImage = image;
            // A quarter of the screen width per swipe, a little less for follow-ups.
            m._horizontalSwipeSensitivity = 0.75f;
            m._verticalSwipeSensitivity = 0.75f;
            m._secondHorizontalSwipeSensitivity = 0.8f;
            m._secondVerticalSwipeSensitivity = 0.8f;
        });
    }
}
