using ReamRunner.Engine.Audio;
using ReamRunner.Engine.Rendering;
using ReamRunner.Game.Config;
using ReamRunner.Services.Network;
using ReamRunner.Services.Quality;
using ReamRunner.Services.Sound;

namespace ReamRunner.Content.Services;

/// <summary>The game scene's sound, network and graphics-quality objects, as a designer sets them up.</summary>
internal static class ServiceObjects
{
    public const string EffectsCameraName = "Image Effects Camera";

    // How long a connectivity check may take, in seconds.
    private const float NetworkTimeout = 5f;

    // Scores of our CPU rating: a busy shared server core rates from 1000 to 2200; a quiet
    // current desktop core rates higher and gets Ultra.
    private const float LowMaxScore = 500f;
    private const float MediumMaxScore = 1000f;
    private const float HighMaxScore = 2000f;

    /// <summary>The sound manager and its music, one-shot and looped channels.</summary>
    public static void AddSound(SoundConfig settings)
    {
        var root = new GameObject("MSound");
        var music = new GameObject("Music", root.Transform).AddComponent<AudioSource>();
        var sound = new GameObject("Sound", root.Transform).AddComponent<AudioSource>();
        var looped = new GameObject("Looped Sound", root.Transform).AddComponent<AudioSource>();
        root.AddComponent<MSound>(m =>
        {
            m.settings = settings;
            m.musicSource = music;
            m.soundSource = sound;
            m.loopedSoundSource = looped;
        });
    }

    // A replayable world's web check reports connected at once, and its device is rated by a fixed
    // score (a quiet desktop's) rather than by timing the CPU.
    private const float ReplayableSessionScore = HighMaxScore * 2f;

    public static void AddNetwork() =>
        new GameObject("NetworkManager").AddComponent<NetworkManager>(m =>
        {
            m._timeout = NetworkTimeout;
            m._stateAlwaysConnected = World.Current.Replayable;
        });

    /// <summary>
    /// The quality manager, the camera that copies the main camera's off-screen image onto the
    /// display (it draws nothing of its own) and the shader warm-up.
    /// </summary>
    public static void AddQuality()
    {
        var effectsCamera = new GameObject(EffectsCameraName);
        effectsCamera.AddComponent<Camera>(c =>
        {
            c.CullingMask = 0;
            c.ClearFlags = CameraClearFlags.Nothing;
            c.Depth = 1f;
        });
        new GameObject("QualityManager").AddComponent<QualityManager>(m =>
        {
            m._lowMaxScores = LowMaxScore;
            m._mediumMaxScores = MediumMaxScore;
            m._highMaxScores = HighMaxScore;
            m._qualityCamera = effectsCamera;
            if (World.Current.Replayable) m._deviceRating = new FixedDeviceRating(ReplayableSessionScore);
        });
        new GameObject("MShadersWarmUpHelper").AddComponent<MShadersWarmUpHelper>(m => m.Shaders = new ShaderVariantCollection
        {
            variants =
            [
                new(Material.StandardShader),
                new(Material.StandardShader, "SHADOWS"),
                new(Material.UnlitShader),
                new(Material.DissolveShader),
                new(Material.SkyShader),
            ],
        });
    }
}
