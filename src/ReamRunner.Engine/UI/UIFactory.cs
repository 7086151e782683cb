namespace ReamRunner.Engine.UI;

/// <summary>Makes interface objects: scene objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UIFactory
{
    public static GameObject CreateObject(string name, Transform? parent = null) =>
        new(name, parent, static go => new RectTransform(go));

    public static RectTransform CreateRect(string name, Transform? parent = null) =>
        (RectTransform)CreateObject(name, parent).Transform;

    /// <summary>A new object with one component, configured before it wakes.</summary>
    public static T Create<T>(string name, Transform? parent = null, Action<T>? configure = null) where T : Component, new() =>
        CreateObject(name, parent).AddComponent(configure);

    /// <summary>A root overlay canvas scaled from the 1080×1920 portrait reference.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = CreateObject(name);
        go.AddComponent<CanvasScaler>();
        return go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    public static RectTransform GetRectTransform(this GameObject go) =>
        go.Transform as RectTransform
        ?? throw new InvalidOperationException($"'{go.Name}' has no RectTransform: create interface objects with UIFactory.");
}
