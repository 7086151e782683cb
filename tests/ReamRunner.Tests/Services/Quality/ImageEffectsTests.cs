/*
 * Follows a quality level to the image on the display: the main camera draws into an off-screen
 * texture sized by the level and the screen, and ImageEffects on a second camera copies it out.
 * StartAt sets up the cameras, the saved level and the manager, and runs one frame. A test then
 * changes something, such as the level, the window or the main camera, and looks at the texture
 * again. Work tied to rendering is triggered by RaisePreRender on the effects camera, since the
 * test raises that event itself.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Quality;
using QualityLevel = ReamRunner.Services.Quality.Quality;

namespace ReamRunner.Tests.Services.Quality;

/// <summary>
/// The test settings: Low renders at a quarter, Medium at a half, High natively, Ultra without
/// the off-screen image. The headless screen is 540×960.
/// </summary>
public class ImageEffectsTests : QualityFixture
{
    /// <summary>
    /// The order matters: the cameras and the saved level must be there before InitManager uses
    /// them, and a frame runs before the test looks at the result.
    /// </summary>
    private QualityManager StartAt(QualityLevel quality, bool android = false)
    {
        AddCameras();
        PlayerPrefs.SetInt(QualityManager.QualityFileName, (int)quality);
        var manager = StartManager(android: android);
        manager.InitManager();
        T.AdvanceFrames(1);
        return manager;
    }

    private ImageEffects Effects => EffectsCamera!.GetComponent<ImageEffects>() ?? throw new InvalidOperationException("no ImageEffects on the effects camera");

    // The screen over the downsample, each side; only a level's own supersampling makes it larger.
    [Theory]
    [InlineData(QualityLevel.Low, 135, 240)]    // a quarter: Downsample4x4
    [InlineData(QualityLevel.Medium, 270, 480)] // a half: Downsample2x2
    [InlineData(QualityLevel.High, 540, 960)]   // native
    public void The_main_camera_draws_into_a_texture_of_the_screen_over_the_downsample(QualityLevel level, int width, int height)
    {
        StartAt(level);

        var texture = MainCamera!.TargetTexture;
        Assert.NotNull(texture);
        Assert.Same(texture, Effects.MainCameraTexture);
        Assert.Equal(level.ToString(), QualitySettings.Current.Name);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        // A level without anti-aliasing may state 0, but a texture has at least one sample per
        // pixel, hence the Math.Max.
        Assert.Equal((ImageEffects.MainCameraTextureName, 24, Math.Max(QualitySettings.AntiAliasing, 1), true),
            (texture.Name, texture.Depth, texture.AntiAliasing, texture.IsCreated));
        // With an empty culling mask and no clearing, the effects camera draws no objects of its
        // own and serves only to copy the image.
        Assert.Equal((0, CameraClearFlags.Nothing), (EffectsCamera!.GetComponent<Camera>()!.CullingMask, EffectsCamera.GetComponent<Camera>()!.ClearFlags));
        Assert.True(Logged(ImageEffects.InitializedMessage));
    }

    // Ultra's configuration anti-aliases with four samples: twice each side of the downsampled size,
    // up to the longest side a texture may have.
    [Theory]
    [InlineData(0, 540, 960, 1080, 1920)]
    [InlineData(1, 540, 960, 540, 960)]
    [InlineData(2, 540, 960, 270, 480)]
    [InlineData(0, 2160, 3840, 2304, 4096)]
    public void Ultras_supersampling_doubles_each_side_of_the_downsampled_size_within_the_texture_limit(int downsample, int screenWidth, int screenHeight, int width, int height)
    {
        // The screen size and the settings resource must be in place before StartAt, which builds
        // the texture from them. In the last case, 2160×3840 doubles to 4320×7680; the longer side
        // is limited to 4096, and the same factor brings the width to 2304. With downsample 2, a
        // quarter of 540 is 135, doubled to 270.
        T.SetScreen(screenWidth, screenHeight);
        // Replace changes nothing unless the fixture's text matches exactly. Ultra would then keep
        // post-processing off and have no texture, so a change to the fixture's Ultra entry has to
        // be repeated here.
        Resources.RegisterAsset(QualityManager.SettingsFileName, DefaultSettingsJson.Replace(
            "\"Ultra\": { \"GeneralDownsample\": 0, \"GeneralAntiAliasing\": 4, \"GeneralTargetFps\": 60, \"PostProcessEnabled\": false }",
            $"\"Ultra\": {{ \"GeneralDownsample\": {downsample}, \"GeneralAntiAliasing\": 4, \"GeneralTargetFps\": 60, \"PostProcessEnabled\": true }}"));
        StartAt(QualityLevel.Ultra);

        Assert.Equal(4, QualitySettings.AntiAliasing);
        Assert.Equal((width, height), (MainCamera!.TargetTexture!.Width, MainCamera.TargetTexture.Height));
    }

    [Fact]
    public void With_post_processing_off_the_main_camera_draws_straight_to_the_display()
    {
        // The unmodified fixture has PostProcessEnabled false for Ultra, so no texture is made and
        // both the effect and its camera are switched off.
        StartAt(QualityLevel.Ultra);

        Assert.Null(MainCamera!.TargetTexture);
        Assert.False(Effects.Enabled);
        Assert.False(EffectsCamera!.GetComponent<Camera>()!.Enabled);
        Assert.False(Logged(ImageEffects.InitializedMessage));
    }

    [Fact]
    public void On_a_high_dpi_android_screen_a_native_level_renders_at_half_width_and_height()
    {
        ((HeadlessPlatform)T.World.Platform).Dpi = 641f;

        // High is native and gives 540×960 in the test above, so the halving here comes from the
        // platform and its screen density, not from the level.
        StartAt(QualityLevel.High, android: true);

        Assert.Equal((270, 480), (MainCamera!.TargetTexture!.Width, MainCamera.TargetTexture.Height));
    }

    [Fact]
    public void A_quality_change_rebuilds_the_texture_for_the_new_level()
    {
        var manager = StartAt(QualityLevel.High);
        var before = MainCamera!.TargetTexture!;

        manager.SetQuality(QualityLevel.Low);

        var after = MainCamera.TargetTexture!;
        Assert.NotSame(before, after);
        // The old texture must be released, not just replaced, or each change of quality would
        // leave its memory in use.
        Assert.False(before.IsCreated);
        Assert.Equal((135, 240), (after.Width, after.Height));
    }

    [Fact]
    public void Before_the_effects_camera_draws_it_follows_the_main_camera_and_copies_its_image_to_the_display()
    {
        StartAt(QualityLevel.Medium);
        var effectsCamera = EffectsCamera!.GetComponent<Camera>()!;
        // Values unlike the defaults, so the assertions below can tell that the effects camera
        // took them over.
        MainCamera!.Depth = 3f;
        MainCamera.Transform.Position = new Vector3(1f, 2f, 3f);
        T.AdvanceFrames(1);

        effectsCamera.RaisePreRender();

        var texture = MainCamera.TargetTexture!;
        // The depth is the main camera's 3 plus one, which puts the copy after the main camera's
        // drawing.
        Assert.Equal((4f, 55f), (effectsCamera.Depth, effectsCamera.FieldOfView));
        Assert.Equal(new Vector3(1f, 2f, 3f), EffectsCamera.Transform.Position);
        Assert.Same(texture, Shader.GetGlobalTexture("_InputSampler0"));
        // Holds the size and its reciprocals; at Medium that is 270, 480, 1/270 and 1/480.
        Assert.Equal(new Vector4(texture.Width, texture.Height, 1f / texture.Width, 1f / texture.Height), Shader.GetGlobalVector("_InputSampler0Size"));
        var rendering = T.World.Rendering;
        Assert.Equal(1, rendering.PendingBlitCount);
        // A null destination stands for the display.
        Assert.Equal((texture, (RenderTexture?)null), (rendering.TakeBlit(0).Source, rendering.TakeBlit(0).Destination));
        Assert.True(MainCamera.Enabled);
    }

    [Fact]
    public void A_resized_window_gets_a_texture_of_its_new_shape()
    {
        StartAt(QualityLevel.Medium);
        var before = MainCamera!.TargetTexture!;

        ((HeadlessPlatform)T.World.Platform).ScreenWidth = 1920;
        ((HeadlessPlatform)T.World.Platform).ScreenHeight = 1080;
        // The new size is picked up on a frame, without a call from the test. Medium halves
        // 1920×1080 to 960×540.
        T.AdvanceFrames(1);

        var after = MainCamera.TargetTexture!;
        Assert.Equal((960, 540), (after.Width, after.Height));
        Assert.False(before.IsCreated);
    }

    [Fact]
    public void A_new_main_camera_takes_the_texture_from_the_old_one()
    {
        StartAt(QualityLevel.High);
        var old = MainCamera!;
        var texture = old.TargetTexture!;
        var replacement = new GameObject("Second Camera").AddComponent<Camera>();

        // Assigning the camera and one pre-render are enough for the handover; the same texture
        // moves across and is not rebuilt.
        Effects.MainCamera = replacement;
        EffectsCamera!.GetComponent<Camera>()!.RaisePreRender();

        Assert.Null(old.TargetTexture);
        Assert.Same(texture, replacement.TargetTexture);
    }

    [Fact]
    public void Disabling_gives_the_main_camera_back_to_the_display_and_frees_the_texture()
    {
        StartAt(QualityLevel.High);
        var texture = MainCamera!.TargetTexture!;

        Effects.Enabled = false;

        Assert.Null(MainCamera.TargetTexture);
        Assert.False(texture.IsCreated);
        Assert.Null(Effects.MainCameraTexture);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_set_up_and_nothing_is_reported()
    {
        // Sets the scene up by hand because StartAt would add a main camera.
        PlayerPrefs.SetInt(QualityManager.QualityFileName, (int)QualityLevel.High);
        var effects = new GameObject("Image Effects Camera");
        effects.AddComponent<Camera>();
        var manager = new GameObject("QualityManager").AddComponent<QualityManager>(m =>
        {
            m._deviceRating = new FixedRating(250f);
            m._qualityCamera = effects;
        });

        manager.InitManager();
        T.AdvanceFrames(1);

        // The test gave this object only a Camera, so the ImageEffects found here was added during
        // the manager's start. It stays enabled although it has no camera to work for.
        var imageEffects = effects.GetComponent<ImageEffects>()!;
        Assert.True(imageEffects.Enabled);
        Assert.Null(imageEffects.MainCameraTexture);
        Assert.DoesNotContain(Log, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
        Assert.False(Logged(ImageEffects.InitializedMessage));
    }

    [Fact]
    public void Following_the_camera_and_copying_the_image_allocate_nothing_per_frame()
    {
        StartAt(QualityLevel.High);
        var effectsCamera = EffectsCamera!.GetComponent<Camera>()!;
        // Warm-up: code compiled or objects created on first use would otherwise count as
        // allocations per frame.
        for (int i = 0; i < 10; i++)
        {
            T.AdvanceFrames(1);
            effectsCamera.RaisePreRender();
        }

        using var noCollection = NoCollection.Hold();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Moves the camera each round, from z = 0 to 9.9, so that following it has a new
            // position to copy.
            MainCamera!.Transform.Position = new Vector3(0f, 7f, i * 0.1f);
            T.AdvanceFrames(1);
            effectsCamera.RaisePreRender();
        }

        // The counter covers this thread only and includes everything AdvanceFrames runs on it, so
        // a single allocation anywhere in the frame fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
