/*
 * Registers three windows with WindowBuilder, pairing each window type with its name, its folder
 * and the Build method that makes it; the layouts themselves are in the classes that own those
 * Build methods.
 */
using ReamRunner.UI.Building;
using ReamRunner.UI.DevPanel;
using ReamRunner.UI.Framework;
using ReamRunner.UI.RateUs;

namespace ReamRunner.Content.Windows;

/// <summary>The building and rate-us screens in "Windows/", the developer panel in "Windows2/".</summary>
public static class FinaleWindows
{
    public static void Register()
    {
        WindowBuilder.Register<UIBuilding>(BuildingWindow.Name, UIManagerX.WindowsFolder, BuildingWindow.Build);
        WindowBuilder.Register<UIRateUs>(RateUsWindow.Name, UIManagerX.WindowsFolder, RateUsWindow.Build);
        WindowBuilder.Register<UIDevPanel>(DevPanelWindow.Name, UIManagerX.AdditionalWindowsFolder, DevPanelWindow.Build);
    }
}
