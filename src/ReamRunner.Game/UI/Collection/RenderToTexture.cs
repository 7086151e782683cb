using ReamRunner.Engine.Rendering;

namespace ReamRunner.UI.Collection;

/// <summary>
/// A development tool that photographs the skin models of a collection one by one: each child of
/// <see cref="_collection"/> is shown alone in front of a copy of the target camera that renders
/// into a texture. Taking a photo writes nothing yet.
/// </summary>
public sealed class RenderToTexture : Component
{
    public const string NoCollectionMessage = "Collection object not set.";
    public const string StartMessage = "[RenderToTexture]: Starting to take shots of collection items.";
    public const string DoneMessage = "[RenderToTexture]: All collection items were shot.";
    public const int DepthBits = 16;

    // One microsecond: enough for the shown model to be drawn once.
    private static readonly TimeSpan ShotWait = TimeSpan.FromTicks(10);

    public Camera? _targetCamera;
    public Vector2 _textureSize = new(256f, 256f);
    public Camera? _photoCam;
    public GameObject? _camObject;
    public RenderTexture? _renderTexture;
    public string _filePath = "";
    public string _fileName = "";
    public Transform? _collection;
    public bool _nameFilesAccordingToObjectsNames = true;
    public string _customCollectionShotNameWithIterator = "";
    public bool _overrideExistingFiles = true;

    /// <summary>The file names of the last run of shots, in order.</summary>
    public List<string> ShotNames { get; } = new();

    public void CreatePhotoCam()
    {
        if (_camObject is not null) DestroyImmediate(_camObject);
        _renderTexture?.Release();
        _camObject = null;
        _photoCam = null;
        if (_targetCamera is null) return;

        var source = _targetCamera.Transform;
        _camObject = new GameObject(_targetCamera.GameObject.Name, Transform);
        _camObject.Transform.Position = source.Position;
        _camObject.Transform.Rotation = source.Rotation;
        _renderTexture = new RenderTexture((int)_textureSize.X, (int)_textureSize.Y, DepthBits);
        _renderTexture.Create();
        var target = _targetCamera;
        _photoCam = _camObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = target.FieldOfView;
            c.NearClipPlane = target.NearClipPlane;
            c.FarClipPlane = target.FarClipPlane;
            c.Orthographic = target.Orthographic;
            c.OrthographicSize = target.OrthographicSize;
            c.CullingMask = target.CullingMask;
            c.Depth = target.Depth;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Clear;
            c.TargetTexture = _renderTexture;
        });
    }

    public async Task TakeCollectionShots()
    {
        if (_collection is null)
        {
            Debug.Log(NoCollectionMessage);
            return;
        }
        var items = new List<Transform>(_collection.Children);
        foreach (var item in items) item.GameObject.SetActive(false);
        Debug.Log(StartMessage);
        ShotNames.Clear();

        int count = 0;
        foreach (var item in items)
        {
            count++;
            item.GameObject.SetActive(true);
            await Await.SecondsRealtime((float)ShotWait.TotalSeconds);
            ShotNames.Add(_nameFilesAccordingToObjectsNames
                ? item.GameObject.Name
                : $"{_customCollectionShotNameWithIterator}({count})");
            item.GameObject.SetActive(false);
            await Await.SecondsRealtime((float)ShotWait.TotalSeconds);
        }
        Debug.Log(DoneMessage);
    }

    public void TakePhoto() { }

    public void TakePhoto(string customFileName) { }
}
