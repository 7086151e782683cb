using ReamRunner.Framework;

namespace ReamRunner.Services.Network;

/// <summary>The connectivity module: ask for a check, read the result of the last one.</summary>
public sealed class CNetworkManager : Contract<CNetworkManager>
{
    /// <summary>Starts a check; one already running is cancelled.</summary>
    [Input]
    public ReactiveCommand UpdateConnectionStatus { get; } = new();

    /// <summary><see cref="NetworkManager.InternetStatus.None"/> until the first check ends.</summary>
    [Output]
    public ReadOnlyReactiveProperty<NetworkManager.InternetStatus> InternetStatus { get; internal set; } = null!;
}
