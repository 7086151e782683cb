using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;

namespace ReamRunner.Services.Quality;

/// <summary>
/// Renders the main camera into an off-screen texture sized by the quality level's downsample
/// setting, then copies it onto the display from this object's own camera, which draws nothing
/// itself. Rebuilt on every quality change and on every enable.
/// </summary>
public sealed class ImageEffects : Component
{
    public const string MainCameraTextureName = "Main Camera RT";
    public const string InitializedMessage = "ImageEffects initialized.";

    private const int DepthBits = 24;
    private const float MaxTextureSide = 4096f;

    private RenderTexture? _mainCameraRT;
    private Camera? _imageEffectsCamera;
    private Camera? _prevMainCamera;
    private Vector2 _screenSize;
    private readonly List<RenderTexture> _tempRT = new();
    private readonly List<(string Texture, string Size)> _inputSamplerCache = new();
    private Vector2 _screenSizeOrigin;
    private bool _subscribed;
    private Camera? _preRenderSource;
    private readonly EnablePeriod _enabled = new();

    public bool mainCameraEnabled = true;
    public Camera? MainCamera;
    internal IQualityManager? qualityManager;

    /// <summary>The texture the main camera draws into, while there is one.</summary>
    public RenderTexture? MainCameraTexture => _mainCameraRT;

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is { } own)
        {
            own.PreRender += OnEffectsCameraPreRender;
            _preRenderSource = own;
        }
        StartUpAsync(_enabled.Begin()).Forget();
    }

    protected override void OnDisable()
    {
        _enabled.End();
        if (_preRenderSource is not null) _preRenderSource.PreRender -= OnEffectsCameraPreRender;
        _preRenderSource = null;
        Clear();
        if (_subscribed && qualityManager is not null) qualityManager.OnQualityChanged -= Initialize;
        _subscribed = false;
    }

    protected override void Update()
    {
        if (MainCamera is not { IsDestroyed: false } main) return;
        Transform.Position = main.Transform.Position;
        Transform.Rotation = main.Transform.Rotation;

        // A phone's screen keeps its size; a desktop window does not. A texture of the old size would
        // be stretched over the new one, out of shape, so it follows the window.
        if (_mainCameraRT is not null && (Screen.Width != (int)_screenSizeOrigin.X || Screen.Height != (int)_screenSizeOrigin.Y))
        {
            _screenSizeOrigin = new Vector2(Screen.Width, Screen.Height);
            Initialize();
        }
    }

    private async Task StartUpAsync(EnablePeriod.Ticket period)
    {
        var cqm = await Modules.All.ResolveAsync<CQM>();
        if (!period.IsCurrent) return;
        qualityManager = cqm.QualityManager.Value;
        if (!_subscribed && qualityManager is not null)
        {
            qualityManager.OnQualityChanged += Initialize;
            _subscribed = true;
        }
        Initialize();
    }

    private void Clear()
    {
        // The texture is taken off the renderer and the main camera before its release, so neither
        // is left pointing at a released target. With no texture or camera yet, these steps do
        // nothing.
        World.Current.Rendering.ActiveRenderTexture = null;
        if (MainCamera is not null) MainCamera.TargetTexture = null;
        _mainCameraRT?.Release();
        _mainCameraRT = null;
    }

    private void Initialize()
    {
        Clear();

        bool settingsApply = false;
        if (qualityManager?.Settings?.CurrentSettings is { } data)
        {
            if (!data.PostProcessEnabled)
            {
                // The main camera then draws straight onto the display.
                Enabled = false;
                if (GetComponent<Camera>() is { } own) own.Enabled = false;
                return;
            }
            settingsApply = true;
        }

        if (MainCamera is not { IsDestroyed: false }) MainCamera = Camera.Main;
        if (MainCamera is null) return;

        if (_screenSizeOrigin == Vector2.Zero) _screenSizeOrigin = new Vector2(Screen.Width, Screen.Height);
        var origin = _screenSizeOrigin;
        _screenSize = origin;

        int antiAliasing = Math.Max(QualitySettings.AntiAliasing, 1);

        if (settingsApply)
        {
            _screenSize = qualityManager!.Settings.CurrentSettings!.GeneralDownsample switch
            {
                GraphicsSettings.GeneralDownsample.Downsample4x4 => origin / 4f,
                GraphicsSettings.GeneralDownsample.Downsample2x2 => origin / 2f,
                _ => origin,
            };
        }
        // A level whose anti-aliasing is supersampling renders the downsampled size that much larger.
        _screenSize *= QualitySettings.Current.SupersampleScale;
        float largest = MathF.Max(_screenSize.X, _screenSize.Y);
        if (largest > MaxTextureSide) _screenSize *= MaxTextureSide / largest;

        if (_mainCameraRT is not { IsCreated: true })
        {
            // A side of at least one pixel: a window shrunk to nothing still gets a texture.
            _mainCameraRT = new RenderTexture(Math.Max(1, (int)_screenSize.X), Math.Max(1, (int)_screenSize.Y), DepthBits)
            {
                Name = MainCameraTextureName,
                AntiAliasing = antiAliasing,
                UseMipMap = false,
                FilterMode = FilterMode.Bilinear,
            };
            _mainCameraRT.Create();
            MainCamera.TargetTexture = _mainCameraRT;
            // The camera holding the texture, so a change of main camera before the next draw takes it back.
            _prevMainCamera = MainCamera;
        }

        _imageEffectsCamera = GetComponent<Camera>();
        if (_imageEffectsCamera is not null)
        {
            _imageEffectsCamera.CullingMask = 0;
            _imageEffectsCamera.ClearFlags = CameraClearFlags.Nothing;
        }

        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        VarkunLog.Log(InitializedMessage);
    }

    private void OnEffectsCameraPreRender(Camera _)
    {
        if (!ReferenceEquals(MainCamera, _prevMainCamera))
        {
            // The old camera loses its target only while that is still this texture; a target set
            // by other code is left alone.
            if (_prevMainCamera is not null && ReferenceEquals(_prevMainCamera.TargetTexture, _mainCameraRT)) _prevMainCamera.TargetTexture = null;
            if (MainCamera is not null) MainCamera.TargetTexture = _mainCameraRT;
            _prevMainCamera = MainCamera;
        }

        if (MainCamera is not { IsDestroyed: false } main || _imageEffectsCamera is null) return;
        // One above the main camera, so this camera sorts after it and copies a finished image.
        _imageEffectsCamera.Depth = main.Depth + 1f;
        _imageEffectsCamera.FieldOfView = main.FieldOfView;
        if (_mainCameraRT is not null)
        {
            SetInputSampler(0, _mainCameraRT);
            Graphics.Blit(_mainCameraRT);
        }
        foreach (var temp in _tempRT) temp.Release();
        _tempRT.Clear();
        // A change of mainCameraEnabled takes effect here, at the next pre-render, not when the
        // field is set.
        main.Enabled = mainCameraEnabled;
    }

    private void SetInputSampler(int index, RenderTexture? texture)
    {
        // Names are built once per index and reused on later frames; index 0 gives _InputSampler0
        // and _InputSampler0Size.
        while (_inputSamplerCache.Count <= index)
        {
            int n = _inputSamplerCache.Count;
            _inputSamplerCache.Add(($"_InputSampler{n}", $"_InputSampler{n}Size"));
        }
        var (textureName, sizeName) = _inputSamplerCache[index];
        Shader.SetGlobalTexture(textureName, texture);
        // Holds the size and its reciprocals: 960x540 gives about (960, 540, 0.00104, 0.00185). A
        // null texture leaves the last size in place.
        if (texture is not null)
            Shader.SetGlobalVector(sizeName, new Vector4(texture.Width, texture.Height, 1f / texture.Width, 1f / texture.Height));
    }
}
