using ReamRunner.UI.Framework;
using ReamRunner.UI.Lobby;

namespace ReamRunner.Content.Windows;

/// <summary>The windows around the running level: the top panel first, as it opens at start, then the lobby and the HUD.</summary>
public static class LobbyWindows
{
    public static void Register()
    {
        WindowBuilder.Register<UITopPanel>(TopPanelWindow.Name, UIManagerX.WindowsFolder, TopPanelWindow.Build);
        WindowBuilder.Register<UILobby>(LobbyWindow.Name, UIManagerX.WindowsFolder, LobbyWindow.Build);
        WindowBuilder.Register<UIGameplay>(GameplayWindow.Name, UIManagerX.WindowsFolder, GameplayWindow.Build);
    }
}
