using ReamRunner.Content.Config;
using ReamRunner.Content.Services;
using ReamRunner.Content.Windows;

namespace ReamRunner.Content;

/// <summary>
/// The content one world was registered with: its tuning, the platform services' settings, the
/// screens' settings and the developer switch. Kept with the world, so two worlds in one process
/// each build from their own.
/// </summary>
public sealed class LoadedContent
{
    public TuningSet? Tuning { get; init; }
    public ServicesContent? Services { get; init; }
    public ScreenSettings Screens { get; init; } = new();

    /// <summary>Set by the --dev flag: the developer panel shows at start and F12 toggles it.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>The content of the running world, or null before it was registered.</summary>
    public static LoadedContent? OfCurrentWorld => World.HasCurrent ? World.Current.Attached<LoadedContent>() : null;
}
