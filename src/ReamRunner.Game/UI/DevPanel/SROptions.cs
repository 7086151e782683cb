using ReamRunner.Engine.Storage;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.DevPanel;

/// <summary>
/// The game's options object for a debugging panel: the panel lists its public operations. The
/// developer panel stands in for that panel here, so closing the options hides it.
/// </summary>
public sealed class SROptions
{
    public delegate void SROptionsPropertyChanged(object sender, string propertyName);

    private static SROptions? s_current;

    public static SROptions Current => s_current ??= new SROptions();

    public event SROptionsPropertyChanged? PropertyChanged;

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, propertyName);

    /// <summary>Hides the debugging panel.</summary>
    [Sort(0)]
    [DisplayName("Close")]
    public void Close() => UIManagerX.Windows.Resolve<CUIDevPanel>()?.Hide.Execute(Unit.Default);

    /// <summary>Deletes every key of the settings store.</summary>
    [Sort(1)]
    [DisplayName("Clear Player Prefs")]
    public void ClearPlayerPrefs()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DisplayNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

[AttributeUsage(AttributeTargets.Property)]
public sealed class IncrementAttribute(double increment) : Attribute
{
    public double Increment { get; } = increment;
}

[AttributeUsage(AttributeTargets.Property)]
public sealed class NumberRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class SortAttribute(int priority) : Attribute
{
    public int SortPriority { get; } = priority;
}
