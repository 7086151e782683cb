using System.Globalization;
using ReamRunner.Engine.UI;

namespace ReamRunner.UI.Lobby;

/// <summary>One level of the lobby's level group: its number, ticked when done, highlighted when current.</summary>
public sealed class LevelsProgressToggle : Component
{
    public Text? lvlNum;
    public Toggle? toggle;
    public GameObject? activeView;

    public void Show(long levelNumber, bool done, bool current)
    {
        if (lvlNum is not null) lvlNum.text = levelNumber.ToString(CultureInfo.InvariantCulture);
        if (toggle is not null) toggle.isOn = done;
        activeView?.SetActive(current);
    }
}
